/*
 * Builds tweens from closures in two stages. The outer closure runs once, when the tween starts
 * after its delay: it reads the start value and returns the setter that is then called with eased
 * progress on each step. A tween queued behind a delay therefore starts from wherever the value is
 * by then. Add registers the tween with the current runtime's engine, and its target is what Kill
 * and IsTweening match by reference.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The tween operations: move, local move, rotate (shortest way), scale, punch-scale, fade and
/// plain values. Each returns the <see cref="Tween"/> to configure.
/// </summary>
public static class Tweens
{
    public static Tween Move(this Transform t, Vector3 to, float duration)
        => Add(t, duration, () => { var from = t.position; return p => t.position = Vector3.Lerp(from, to, p); });

    /// <summary>
    /// Y and Z are read afresh on each step, so something else can move them meanwhile; Move writes
    /// all three coordinates.
    /// </summary>
    public static Tween MoveX(this Transform t, float x, float duration)
        => Add(t, duration, () => { var from = t.position; return p => t.position = new Vector3(MathHelper.Lerp(from.X, x, p), t.position.Y, t.position.Z); });

    public static Tween LocalMove(this Transform t, Vector3 to, float duration)
        => Add(t, duration, () => { var from = t.localPosition; return p => t.localPosition = Vector3.Lerp(from, to, p); });

    public static Tween LocalMoveY(this Transform t, float y, float duration)
        => Add(t, duration, () => { var from = t.localPosition; return p => t.localPosition = new Vector3(t.localPosition.X, MathHelper.Lerp(from.Y, y, p), t.localPosition.Z); });

    /// <summary>Rotates to a world angle (degrees) the shortest way round.</summary>
    public static Tween Rotate(this Transform t, float toDegrees, float duration)
        => Add(t, duration, () =>
        {
            // The angle runs on past a full turn instead of wrapping: from 350 to 10 the delta is
            // 20, so the last value assigned is 370.
            float from = t.angle;
            float delta = ShortestDelta(from, toDegrees);
            return p => t.angle = from + delta * p;
        });

    public static Tween LocalRotate(this Transform t, float toDegrees, float duration)
        => Add(t, duration, () =>
        {
            float from = t.localAngle;
            float delta = ShortestDelta(from, toDegrees);
            return p => t.localAngle = from + delta * p;
        });

    public static Tween Scale(this Transform t, Vector3 to, float duration)
        => Add(t, duration, () => { var from = t.localScale; return p => t.localScale = Vector3.Lerp(from, to, p); });

    public static Tween Scale(this Transform t, float to, float duration) => t.Scale(new Vector3(to, to, to), duration);

    /// <summary>
    /// Punches the scale by <paramref name="punch"/> and springs back to where it was:
    /// <paramref name="vibrato"/> oscillations, damped by <paramref name="elasticity"/> (0..1).
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = Add(t, duration, () =>
        {
            var from = t.localScale;
            return p =>
            {
                float decay = 1f - p;
                // Each unit of vibrato is half a sine wave, so 10 gives ten swings of alternating
                // sign. With elasticity 1, the first peak is near p = 0.05, where wave is 1, decay
                // 0.95 and the amount 0.95. Elasticity 0 halves the swings.
                float wave = MathF.Sin(p * MathF.PI * Math.Max(1, vibrato));
                float amount = p >= 1f ? 0f : wave * decay * (0.5f + 0.5f * Math.Clamp(elasticity, 0f, 1f));
                t.localScale = from + punch * amount;
            };
        });
        // The wave and its decay are functions of p, so linear easing keeps the swings evenly
        // spaced in time; a later SetEase by the caller replaces it.
        return tw.SetEase(Ease.Linear);
    }

    /// <summary>
    /// Each step blends from the alpha read at the start, not the current one, so rounding in a
    /// target that stores alpha as a byte does not build up.
    /// </summary>
    public static Tween Fade(this IFadeable target, float to, float duration)
        => Add(target, duration, () => { float from = target.alpha; return p => target.alpha = MathHelper.Lerp(from, to, p); });

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
        => Add(target, duration, () => { float from = getter(); return p => setter(MathHelper.Lerp(from, to, p)); });

    /// <summary>
    /// Without a target, Kill cannot find the tween and it does not stop when an object is
    /// destroyed.
    /// </summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null)
        => Add(target, duration, () => { var from = getter(); return p => setter(Vector3.Lerp(from, to, p)); });

    /// <summary>
    /// Color.Lerp clamps its amount to 0..1, so an ease that overshoots is cut off here, unlike
    /// with floats and vectors.
    /// </summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null)
        => Add(target, duration, () => { var from = getter(); return p => setter(Color.Lerp(from, to, p)); });

    /// <summary>A pure delay with a completion callback.</summary>
    public static Tween DelayedCall(float seconds, Action action, object? target = null)
        => Add(target, seconds, static () => static _ => { }).SetEase(Ease.Linear).OnComplete(action);

    /// <summary>Stops every tween of a target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) => TweenEngine.Instance.Kill(target, complete);

    public static bool IsTweening(object target) => TweenEngine.Instance.IsTweening(target);

    private static Tween Add(object? target, float duration, Func<Action<float>> begin)
        => TweenEngine.Instance.Add(new Tween(target, duration, begin));

    /// <summary>
    /// The remainder keeps the sign of the difference and lies within ±360, so one correction is
    /// enough to land in -180..180. From 10 to 350 gives 340, then -20. A half turn keeps its sign.
    /// </summary>
    internal static float ShortestDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
