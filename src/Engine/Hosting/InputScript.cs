using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine;

/// <summary>
/// Scripted input, one step per line: <c>&lt;seconds&gt; &lt;action&gt; &lt;args&gt;</c>, where seconds is game
/// time since the first scene started. Actions: <c>down X Y</c>, <c>move X Y</c>, <c>up X Y</c> (primary pointer,
/// world units of the main camera), <c>touch2 X1 Y1 X2 Y2</c> and <c>touch2-end</c> (two fingers),
/// <c>key NAME</c> (a key pressed for one frame), <c>keydown NAME</c> and <c>keyup NAME</c> (a key held from one step
/// to the other), <c>stick X Y</c> (the gamepad's left stick, each -1 to 1; <c>stick 0 0</c> lets it go),
/// <c>pad BUTTON</c> (a gamepad button pressed for one frame), <c>paddown BUTTON</c> and <c>padup BUTTON</c>, <c>press PATH</c> (a button or toggle, as a click would),
/// <c>call PATH OPERATION [ARG]</c> (a component's public operation, as a button bound to it would).
/// Blank lines and lines starting with # are skipped.
/// <para>
/// An argument holding spaces is put in double quotes (<c>press "Main Camera"</c>; <c>\"</c> is a quote inside).
/// A path's parts are separated by <c>/</c>; a name that itself holds a slash writes it <c>\/</c>
/// (<c>press Canvas/worlds\/w0_card</c>), and a backslash as <c>\\</c>.
/// Times and positions must be finite numbers within <see cref="MaxMagnitude"/>.
/// </para>
/// <para>
/// <c>wait NAME</c> holds the game still at that moment until <see cref="Released"/> lets NAME go; a host
/// without one, like the headless host, goes straight on, so a run plays the same with or without the holds.
/// </para>
/// </summary>
public sealed class InputScript
{
    public sealed record Step(int Line, double Time, string Action, string[] Args);

    private readonly List<Step> _steps;
    private int _next;
    private readonly InputFrame _frame = new();
    private Vector2? _pointerWorld;
    private bool _pointerPlaced;
    private Vector2[]? _fingersWorld;
    private readonly List<Keys> _releaseNext = new();
    private readonly HashSet<Keys> _held = new();
    private readonly List<PadButton> _padReleaseNext = new();
    private readonly HashSet<PadButton> _padHeld = new();

    /// <summary>Presses a widget as a click would; set by the interface layer. False when nothing was pressed.</summary>
    public static Func<GameObject, bool>? PressHandler { get; set; }

    private InputScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;

    public bool Finished => _next >= _steps.Count;

    private static readonly Dictionary<string, int> s_arity = new()
    {
        ["down"] = 2,
        ["move"] = 2,
        ["up"] = 2,
        ["touch2"] = 4,
        ["touch2-end"] = 0,
        ["key"] = 1,
        ["keydown"] = 1,
        ["keyup"] = 1,
        ["stick"] = 2,
        ["pad"] = 1,
        ["paddown"] = 1,
        ["padup"] = 1,
        ["press"] = 1,
        ["call"] = -2,
        ["wait"] = 1,
    };

    /// <summary>The largest time (seconds) or coordinate a script may give: beyond it a run would never end or a position is no longer a number.</summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>Parses a script; a bad line throws <see cref="FormatException"/> naming its line number.</summary>
    public static InputScript Parse(string text, string source = "script", double maxSeconds = MaxMagnitude)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string Where() => $"{source}: line {i + 1}";
            var parts = Tokenize(line, Where);
            if (parts.Count < 2) throw new FormatException($"{Where()}: expected '<seconds> <action> <args>', got '{line}'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0 || t > MaxMagnitude)
                throw new FormatException($"{Where()}: '{parts[0]}' is not a time in seconds (0 to {MaxMagnitude:0})");
            if (t > maxSeconds)
                throw new FormatException($"{Where()}: a step at {parts[0]} s is later than a run of this kind can last ({maxSeconds:0} s)");
            var action = parts[1];
            if (!s_arity.TryGetValue(action, out int arity))
                throw new FormatException($"{Where()}: unknown action '{action}' (down, move, up, touch2, touch2-end, key, keydown, keyup, stick, pad, paddown, padup, press, call, wait)");
            var args = parts.GetRange(2, parts.Count - 2).ToArray();
            if (arity >= 0 && args.Length != arity)
                throw new FormatException($"{Where()}: '{action}' takes {arity} argument(s), got {args.Length}");
            if (arity < 0 && args.Length < -arity)
                throw new FormatException($"{Where()}: '{action}' takes at least {-arity} arguments, got {args.Length}");
            if (action is "down" or "move" or "up" or "touch2")
                foreach (var a in args)
                    if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || Math.Abs(v) > MaxMagnitude)
                        throw new FormatException($"{Where()}: '{a}' is not a finite number within ±{MaxMagnitude:0}");
            if (action is "press" or "call" && PathParts(args[0]) is null)
                throw new FormatException($"{Where()}: '{args[0]}' is not an object path (names separated by '/', a '/' inside a name written '\\/')");
            if (action is "key" or "keydown" or "keyup" && !KeyName(args[0], out _))
                throw new FormatException($"{Where()}: '{args[0]}' is not a key name");
            if (action is "pad" or "paddown" or "padup" && !PadName(args[0], out _))
                throw new FormatException($"{Where()}: '{args[0]}' is not a gamepad button ({string.Join(", ", Enum.GetNames<PadButton>())})");
            if (action == "stick")
                foreach (var a in args)
                    if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= -1 && v <= 1))
                        throw new FormatException($"{Where()}: '{a}' is not a stick position from -1 to 1");
            if (steps.Count > 0 && t < steps[^1].Time)
                throw new FormatException($"{Where()}: steps must be in time order ({t} comes after {steps[^1].Time})");
            if (action == "wait" && !IsWaitName(args[0]))
                throw new FormatException($"{Where()}: '{args[0]}' is not a wait name (letters, digits, '-' and '_')");
            steps.Add(new Step(i + 1, t, action, args));
        }
        return new InputScript(steps);
    }

    // names only: a number would parse as any enum value
    private static bool KeyName(string s, out Keys k) => Enum.TryParse(s, true, out k) && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.IsDefined(k);

    private static bool PadName(string s, out PadButton b) => Enum.TryParse(s, true, out b) && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.IsDefined(b);

    /// <summary>The largest script file read (a long recorded attempt is a few hundred kilobytes).</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>
    /// Reads a script file (a regular file of at most <see cref="MaxFileBytes"/>: a pipe or a device is refused, not
    /// waited on); a step later than <paramref name="maxSeconds"/> is refused too. Problems throw <see cref="FormatException"/>.
    /// </summary>
    public static InputScript Load(string path, double maxSeconds = MaxMagnitude)
    {
        string text;
        try { text = Storage.RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"{path}: cannot be read: {e.Message}"); }
        return Parse(text, path, maxSeconds);
    }

    private static bool IsWaitName(string name)
        => name.Length is > 0 and <= 64 && name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    /// <summary>Says whether a <c>wait NAME</c> may pass; null lets every wait pass at once.</summary>
    public Func<string, bool>? Released { get; set; }

    /// <summary>
    /// The wait that holds the game before its frame at game time <paramref name="now"/>, or null when the
    /// frame may run. Checked before a frame, so the steps due with a held wait all wait with it.
    /// </summary>
    public string? HeldAt(double now)
    {
        if (Released == null) return null;
        for (int i = _next; i < _steps.Count && _steps[i].Time <= now + 1e-6; i++)
            if (_steps[i].Action == "wait" && !Released(_steps[i].Args[0])) return _steps[i].Args[0];
        return null;
    }

    /// <summary>
    /// Applies every step due by game time <paramref name="now"/> and returns this frame's device state.
    /// Pointer positions are converted through the main camera each frame the pointer is held, so a held pointer
    /// stays on its world point; one let go is converted once, when a step places it, and then stays on its screen point.
    /// </summary>
    public InputFrame Frame(double now)
    {
        foreach (var k in _releaseNext)
            if (!_held.Contains(k)) _frame.KeysDown.Remove(k);
        _releaseNext.Clear();
        foreach (var b in _padReleaseNext)
            if (!_padHeld.Contains(b)) _frame.Pad.Buttons.Remove(b);
        _padReleaseNext.Clear();
        while (_next < _steps.Count && _steps[_next].Time <= now + 1e-6)
        {
            var s = _steps[_next++];
            try { Apply(s); }
            catch (Exception e) { Log.Error($"script line {s.Line}: {e.Message}"); }
        }
        var cam = Camera.main;
        // a pointer let go stays where it is on the screen, as a real mouse does, while the camera goes on moving:
        // following its world point would move it under the interface every frame of a throw's flight
        if (_pointerWorld is { } pw && cam != null && (_frame.LeftButton || _pointerPlaced))
        {
            _frame.MousePosition = ToScreen(cam, pw);
            _pointerPlaced = false;
        }
        _frame.ExtraFingers.Clear();
        if (_fingersWorld != null && cam != null)
        {
            _frame.MousePosition = ToScreen(cam, _fingersWorld[0]);
            _frame.ExtraFingers.Add(ToScreen(cam, _fingersWorld[1]));
        }
        return _frame;
    }

    private static Vector2 ToScreen(Camera cam, Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private void Apply(Step s)
    {
        switch (s.Action)
        {
            case "down": _pointerWorld = new Vector2(F(s.Args[0]), F(s.Args[1])); _pointerPlaced = true; _frame.LeftButton = true; break;
            case "move": _pointerWorld = new Vector2(F(s.Args[0]), F(s.Args[1])); _pointerPlaced = true; break;
            case "up": _pointerWorld = new Vector2(F(s.Args[0]), F(s.Args[1])); _pointerPlaced = true; _frame.LeftButton = false; break;
            case "touch2":
                _fingersWorld = new[] { new Vector2(F(s.Args[0]), F(s.Args[1])), new Vector2(F(s.Args[2]), F(s.Args[3])) };
                _frame.LeftButton = true;
                break;
            case "touch2-end": _fingersWorld = null; _pointerPlaced = true; _frame.LeftButton = false; break;
            case "key":
                {
                    KeyName(s.Args[0], out var k);
                    _frame.KeysDown.Add(k);
                    _releaseNext.Add(k);
                    break;
                }
            case "keydown":
                {
                    KeyName(s.Args[0], out var k);
                    _held.Add(k);
                    _frame.KeysDown.Add(k);
                    break;
                }
            case "keyup":
                {
                    KeyName(s.Args[0], out var k);
                    _held.Remove(k);
                    _frame.KeysDown.Remove(k);
                    break;
                }
            case "stick": _frame.Pad.Stick = new Vector2(F(s.Args[0]), F(s.Args[1])); break;
            case "pad":
                {
                    PadName(s.Args[0], out var b);
                    _frame.Pad.Buttons.Add(b);
                    _padReleaseNext.Add(b);
                    break;
                }
            case "paddown":
                {
                    PadName(s.Args[0], out var b);
                    _padHeld.Add(b);
                    _frame.Pad.Buttons.Add(b);
                    break;
                }
            case "padup":
                {
                    PadName(s.Args[0], out var b);
                    _padHeld.Remove(b);
                    _frame.Pad.Buttons.Remove(b);
                    break;
                }
            case "press":
                {
                    var go = FindPath(s.Args[0]);
                    if (go == null) { Log.Error($"script line {s.Line}: no active object at '{s.Args[0]}'"); break; }
                    if (PressHandler == null || !PressHandler(go)) Log.Error($"script line {s.Line}: '{s.Args[0]}' is not a button or toggle that can be pressed");
                    break;
                }
            case "call":
                {
                    var go = FindPath(s.Args[0]);
                    if (go == null) { Log.Error($"script line {s.Line}: no active object at '{s.Args[0]}'"); break; }
                    if (!OperationCaller.Call(go, s.Args[1], s.Args.Length > 2 ? string.Join(' ', s.Args[2..]) : null))
                        Log.Error($"script line {s.Line}: no component of '{s.Args[0]}' has a public operation '{s.Args[1]}'");
                    break;
                }
        }
    }

    /// <summary>Splits a line into words; double quotes keep spaces inside one word, \" is a quote inside them.</summary>
    internal static List<string> Tokenize(string line, Func<string> where)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool inWord = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && line[i + 1] == '"') { word.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else word.Append(c);
            }
            else if (c == '"') { quoted = true; inWord = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(word.ToString()); word.Clear(); inWord = false; }
            }
            else { word.Append(c); inWord = true; }
        }
        if (quoted) throw new FormatException($"{where()}: a quote is not closed");
        if (inWord) words.Add(word.ToString());
        return words;
    }

    /// <summary>The names along a path ("a/b\/c" is a, then b/c), or null when it is not a path.</summary>
    internal static List<string>? PathParts(string path)
    {
        var parts = new List<string>();
        var name = new System.Text.StringBuilder();
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            if (c == '\\')
            {
                if (i + 1 >= path.Length || path[i + 1] is not ('/' or '\\')) return null;
                name.Append(path[++i]);
            }
            else if (c == '/')
            {
                if (name.Length == 0 && i > 0) return null; // "a//b"
                if (name.Length > 0) parts.Add(name.ToString());
                name.Clear();
            }
            else name.Append(c);
        }
        if (name.Length > 0) parts.Add(name.ToString());
        return parts.Count > 0 ? parts : null;
    }

    /// <summary>
    /// The active object at a path: a lone name is looked up anywhere, as <see cref="GameObject.Find"/> does;
    /// a path starts at a scene root and goes down by child names.
    /// </summary>
    private static GameObject? FindPath(string path)
    {
        var parts = PathParts(path);
        if (parts == null) return null;
        var rt = Runtime.Current;
        if (parts.Count == 1 && !path.StartsWith('/'))
        {
            foreach (var g in rt.AllObjects())
                if (g.name == parts[0] && g.activeInHierarchy) return g;
            return null;
        }
        foreach (var root in rt.AllRoots())
        {
            if (root.name != parts[0] || !root.activeInHierarchy) continue;
            var t = root.transform;
            for (int i = 1; i < parts.Count && t != null; i++)
            {
                Transform? next = null;
                foreach (var c in t.Children)
                    if (c.gameObject.name == parts[i] && c.gameObject.activeInHierarchy) { next = c; break; }
                t = next;
            }
            if (t != null) return t.gameObject;
        }
        return null;
    }
}
