using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// Pointer, touches and keyboard as components read them. The mouse is the primary pointer
/// and also touch 0 while its button is held; scripted runs can add a second finger. A press
/// that the interface takes is hidden from the game world until it is released.
/// <para>
/// The first gamepad's buttons also count as keys, so every screen that answers the keyboard
/// answers the pad: A is Enter, B and Start are Escape, the d-pad is the arrow keys. The stick is
/// read on its own (<see cref="padStick"/>); menus take its pushes as arrow presses.
/// </para>
/// </summary>
public static class Input
{
    // the devices' state is the running runtime's own (RunInputState): a new run starts with nothing held
    private static RunInputState S => RunPart<RunInputState>.Current;
    private static InputFrame s_now => S.now;
    private static InputFrame s_before => S.before;
    private static Touch[] s_touches => S.touches;
    private static Vector2[] s_lastFinger => S.lastFinger;
    private static bool[] s_fingerWasDown => S.fingerWasDown;
    private static int s_touchCount { get => S.touchCount; set => S.touchCount = value; }
    private static bool s_uiOwnsPointer { get => S.uiOwnsPointer; set => S.uiOwnsPointer = value; }

    /// <summary>Screen size in pixels, kept by the host.</summary>
    public static int screenWidth { get => S.screenWidth; internal set => S.screenWidth = value; }

    public static int screenHeight { get => S.screenHeight; internal set => S.screenHeight = value; }

    /// <summary>Called by the host at the start of each frame with the devices' state.</summary>
    public static void BeginFrame(InputFrame frame)
    {
        s_before.CopyFrom(s_now);
        s_now.CopyFrom(frame);
        foreach (var (button, key) in s_padKeys)
            if (s_now.Pad.Buttons.Contains(button)) s_now.KeysDown.Add(key);
        if (S.spent.Count > 0)
        {
            S.spent.RemoveWhere(k => !s_now.KeysDown.Contains(k));
            s_now.KeysDown.ExceptWith(S.spent);
        }
        BuildTouches();
        if (!s_now.LeftButton && !s_before.LeftButton) s_uiOwnsPointer = false;
    }

    internal static void EndFrame()
    {
        if (!s_now.LeftButton) s_uiOwnsPointer = false;
    }

    /// <summary>The interface took the current press: the world does not see it until release.</summary>
    internal static void ClaimPointerForUi() => s_uiOwnsPointer = true;

    /// <summary>True while the press in progress belongs to the interface.</summary>
    public static bool pointerOverUi => s_uiOwnsPointer;

    /// <summary>
    /// A key whose press has been used up (it stopped a handed script, say) reads as not held until it is let go, so
    /// the same press is not taken again by what comes next (the scene it leads to).
    /// </summary>
    public static void SpendUntilReleased(Keys key)
    {
        S.spent.Add(key);
        s_now.KeysDown.Remove(key);
    }

    public static void SetScreenSize(int w, int h)
    {
        screenWidth = Math.Max(1, w);
        screenHeight = Math.Max(1, h);
    }

    public static void Reset()
    {
        s_now.CopyFrom(new InputFrame());
        s_before.CopyFrom(new InputFrame());
        s_touchCount = 0;
        S.spent.Clear();
        Array.Clear(s_fingerWasDown);
        s_uiOwnsPointer = false;
    }

    // ---- what the interface layer reads (unfiltered) ----------------------------------------

    public static Vector2 rawPointer => s_now.MousePosition;
    public static bool rawPointerHeld => s_now.LeftButton;
    public static bool rawPointerDown => s_now.LeftButton && !s_before.LeftButton;
    public static bool rawPointerUp => !s_now.LeftButton && s_before.LeftButton;
    public static string typedText => s_now.TypedText;

    // ---- pointer ----------------------------------------------------------------------------

    public static Vector3 mousePosition => new(s_now.MousePosition, 0);

    public static Vector2 mouseScrollDelta => new(0, s_now.ScrollDelta);

    public static bool GetMouseButton(int button) => !Hidden(button) && Button(s_now, button);

    public static bool GetMouseButtonDown(int button) => !Hidden(button) && Button(s_now, button) && !Button(s_before, button);

    public static bool GetMouseButtonUp(int button) => !Hidden(button) && !Button(s_now, button) && Button(s_before, button);

    private static bool Hidden(int button) => button == 0 && s_uiOwnsPointer;

    private static bool Button(InputFrame f, int b) => b switch { 0 => f.LeftButton, 1 => f.RightButton, 2 => f.MiddleButton, _ => false };

    // ---- touches ----------------------------------------------------------------------------

    public static int touchCount => s_uiOwnsPointer ? 0 : s_touchCount;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount) throw new ArgumentOutOfRangeException(nameof(index), "no such touch");
        return s_touches[index];
    }

    public static bool touchSupported => false;

    private static void BuildTouches()
    {
        s_touchCount = 0;
        Span<bool> down = stackalloc bool[4];
        Span<Vector2> pos = stackalloc Vector2[4];
        bool held = s_now.LeftButton, was = s_before.LeftButton;
        down[0] = held || was;
        pos[0] = s_now.MousePosition;
        for (int i = 0; i < s_now.ExtraFingers.Count && i < 3; i++) { down[i + 1] = true; pos[i + 1] = s_now.ExtraFingers[i]; }
        for (int i = 1; i < 4; i++) if (!down[i] && s_fingerWasDown[i]) { down[i] = true; pos[i] = s_lastFinger[i]; }

        for (int i = 0; i < 4; i++)
        {
            if (!down[i]) continue;
            bool nowDown = i == 0 ? held : i - 1 < s_now.ExtraFingers.Count;
            bool wasDown = i == 0 ? was : s_fingerWasDown[i];
            var phase = nowDown && !wasDown ? TouchPhase.Began
                : !nowDown ? TouchPhase.Ended
                : pos[i] != s_lastFinger[i] ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = wasDown ? pos[i] - s_lastFinger[i] : Vector2.Zero;
            s_touches[s_touchCount++] = new Touch { fingerId = i, position = pos[i], deltaPosition = delta, phase = phase };
            s_lastFinger[i] = pos[i];
            s_fingerWasDown[i] = nowDown;
        }
    }

    // ---- gamepad ----------------------------------------------------------------------------

    private static readonly (PadButton, Keys)[] s_padKeys =
    {
        (PadButton.A, Keys.Enter), (PadButton.B, Keys.Escape), (PadButton.Start, Keys.Escape),
        (PadButton.DPadUp, Keys.Up), (PadButton.DPadDown, Keys.Down), (PadButton.DPadLeft, Keys.Left), (PadButton.DPadRight, Keys.Right),
    };

    /// <summary>A stick pushed past this (along one axis) counts as a push in that direction.</summary>
    public const float StickPush = 0.5f;

    /// <summary>The first gamepad's left stick, x right and y up, each -1 to 1.</summary>
    public static Vector2 padStick => s_now.Pad.Stick;

    public static bool GetPadButton(PadButton b) => s_now.Pad.Buttons.Contains(b);

    public static bool GetPadButtonDown(PadButton b) => s_now.Pad.Buttons.Contains(b) && !s_before.Pad.Buttons.Contains(b);

    /// <summary>
    /// The direction the stick was pushed in this frame, one of the four (x right, y up), or zero:
    /// the stick crossed <see cref="StickPush"/> along its stronger axis. Menus move their focus by it.
    /// </summary>
    public static Vector2 padStickPushed
    {
        get
        {
            var now = Direction(s_now.Pad.Stick);
            return now != Vector2.Zero && now != Direction(s_before.Pad.Stick) ? now : Vector2.Zero;
        }
    }

    private static Vector2 Direction(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < StickPush) return Vector2.Zero;
        return ax >= ay ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    // ---- keyboard ---------------------------------------------------------------------------

    public static bool GetKey(Keys key) => s_now.KeysDown.Contains(key);

    public static bool GetKeyDown(Keys key) => s_now.KeysDown.Contains(key) && !s_before.KeysDown.Contains(key);

    public static bool GetKeyUp(Keys key) => !s_now.KeysDown.Contains(key) && s_before.KeysDown.Contains(key);

    public static bool anyKeyDown
    {
        get
        {
            foreach (var k in s_now.KeysDown) if (!s_before.KeysDown.Contains(k)) return true;
            return rawPointerDown;
        }
    }
}

/// <summary>One run's input: the devices this frame and last, touches, and who owns the press.</summary>
public sealed class RunInputState
{
    internal readonly InputFrame now = new();
    internal readonly InputFrame before = new();
    internal readonly Touch[] touches = new Touch[4];
    internal readonly Vector2[] lastFinger = new Vector2[4];
    internal readonly bool[] fingerWasDown = new bool[4];
    internal int touchCount;
    internal bool uiOwnsPointer;
    internal readonly HashSet<Keys> spent = new();
    internal int screenWidth = 1280;
    internal int screenHeight = 720;
}
