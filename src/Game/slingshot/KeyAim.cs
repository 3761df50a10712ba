using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Aiming without the mouse: the arrow keys (and the pad's d-pad, which counts as them) and the
/// pad's left stick move a pull point away from the band middle, Space, Enter or the pad's A lets go.
/// The slingshot treats that point as the pointer of a drag that started on the band middle, so
/// a keyboard pull has the mouse's limits, sound, preview and release.
/// <para>
/// The first push jumps the pull just past the distance below which a release cancels, so the
/// ball moves at once. Each further tap moves it by <see cref="Step"/>; a key held longer than
/// <see cref="HoldDelay"/> moves it at <see cref="HoldSpeed"/>. Taps are counted, not timed, so the
/// same taps aim the same in any frame rate.
/// </para>
/// </summary>
public sealed class KeyAim
{
    /// <summary>World units one tap moves the pull.</summary>
    public const float Step = 0.1f;

    /// <summary>Seconds a key is held before the pull moves on its own.</summary>
    public const float HoldDelay = 0.35f;

    /// <summary>World units per second a held key moves the pull.</summary>
    public const float HoldSpeed = 1.5f;

    /// <summary>World units per second the stick moves the pull when pushed all the way.</summary>
    public const float StickSpeed = 2.5f;

    /// <summary>Stick deflections below this are rest (worn sticks rarely centre).</summary>
    public const float StickDeadZone = 0.2f;

    private static readonly (Keys key, Vector2 dir)[] s_arrows =
    {
        (Keys.Left, new Vector2(-1, 0)), (Keys.Right, new Vector2(1, 0)), (Keys.Up, new Vector2(0, 1)), (Keys.Down, new Vector2(0, -1)),
    };

    private readonly float[] _heldFor = new float[4];

    /// <summary>The pull so far, from the band middle, in world units; never longer than <see cref="SlingShot.MaxPull"/>.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>True from the first push until the release or a reset.</summary>
    public bool Active { get; private set; }

    /// <summary>The direction of this frame's push (arrows pressed now, or the stick): zero when none.</summary>
    private Vector2 Pressed(out bool fromStick)
    {
        fromStick = false;
        var d = Vector2.Zero;
        for (int i = 0; i < s_arrows.Length; i++)
            if (Input.GetKeyDown(s_arrows[i].key)) d += s_arrows[i].dir;
        if (d != Vector2.Zero) return d;
        var stick = Input.padStick;
        if (stick.Length() > StickDeadZone) { fromStick = true; return stick; }
        return Vector2.Zero;
    }

    /// <summary>Starts an aim when a key or the stick is pushed this frame; true when it did.</summary>
    public bool TryBegin()
    {
        var d = Pressed(out _);
        if (d == Vector2.Zero) return false;
        Active = true;
        Array.Clear(_heldFor);
        Offset = Vector2.Normalize(d) * (SlingShot.MinThrowDistance + Step);
        return true;
    }

    /// <summary>Moves the pull by this frame's keys and stick.</summary>
    public void Update(float dt)
    {
        if (!Active) return;
        var move = Vector2.Zero;
        for (int i = 0; i < s_arrows.Length; i++)
        {
            var (key, dir) = s_arrows[i];
            if (!Input.GetKey(key)) { _heldFor[i] = 0; continue; }
            if (Input.GetKeyDown(key)) { move += dir * Step; _heldFor[i] = 0; continue; }
            float before = _heldFor[i];
            _heldFor[i] += dt;
            if (_heldFor[i] > HoldDelay) move += dir * HoldSpeed * (_heldFor[i] - MathF.Max(before, HoldDelay));
        }
        var stick = Input.padStick;
        float len = stick.Length();
        if (len > StickDeadZone)
            move += stick / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) * StickSpeed * dt;
        var o = Offset + move;
        // kept on the pull circle: pushing on past the edge and back must not take longer than the way out
        if (o.Length() > SlingShot.MaxPull) o = Vector2.Normalize(o) * SlingShot.MaxPull;
        Offset = o;
    }

    /// <summary>Space, Enter or the pad's A went down this frame (Alt+Enter is the window's full-screen key).</summary>
    public static bool ReleasePressed()
    {
        bool alt = Input.GetKey(Keys.LeftAlt) || Input.GetKey(Keys.RightAlt);
        return Input.GetKeyDown(Keys.Space) || Input.GetKeyDown(Keys.Enter) && !alt;
    }

    public void Reset()
    {
        Active = false;
        Offset = Vector2.Zero;
        Array.Clear(_heldFor);
    }
}
