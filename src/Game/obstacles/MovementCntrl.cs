using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Moves its own object along <see cref="direction"/> every physics step: a triangle wave between 0 and
/// <see cref="length"/> with <see cref="_isPingpong"/>, else a sine of amplitude <see cref="length"/>, of the game
/// clock × <see cref="speed"/>. It starts <see cref="delaymystate"/> seconds after the component starts.
/// </summary>
public class MovementCntrl : Behaviour, IScriptedMotion
{
    public Vector2 direction = Vector2.Zero;
    public float speed = 1f;
    public float length = 1f;
    public float delaymystate = 1f;
    public bool _isPingpong;
    public bool _Activeself;
    public Vector3 startPos;

    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Start()
    {
        startPos = transform.localPosition;
        Invoke(nameof(activate), delaymystate);
    }

    public void activate() => _Activeself = true;

    /// <summary>Rises linearly from 0 to <paramref name="length"/> and back, period 2 × length in <paramref name="t"/>.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return m <= length ? m : 2 * length - m;
    }

    public float Offset(float time) => _isPingpong ? PingPong(time * speed, length) : MathF.Sin(time * speed) * length;

    protected override void FixedUpdate()
    {
        if (!_Activeself) return;
        float f = Offset(Time.time);
        var p = new Vector2(startPos.X, startPos.Y) + direction * f;
        transform.localPosition = new Vector3(p, 0);
    }

    protected override void OnDisable() => PathMotion.SwitchOffIfDeactivated(this);
}
