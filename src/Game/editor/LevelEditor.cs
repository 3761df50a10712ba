using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The level editor scene's controller. The playfield is the gameplay scaffold in the chosen world's look, with the
/// level's pieces built by the real loader and stood still (out of the physics, their behaviours off); over it the editor draws the
/// camera's view at both window shapes, the ground line, the slingshot, the buttons' area, the pieces' outlines and
/// handles, the palette of every kind (left) and the level's values, the selected piece's fields and the live checks
/// (right). Every change goes through <see cref="LevelDocument"/>, so each is one undo step.
/// </summary>
/// <remarks>
/// Mouse: drag a kind from the palette onto the playfield; click a piece to select it (Shift adds), drag to move, drag
/// on empty ground to select a box of pieces; the round handle turns (15° steps, free with Shift), the square one
/// resizes, the diamonds move a mover's far end or a portal's exit; the wheel zooms, the right button pans.
/// Keys: arrows nudge, Delete deletes, Ctrl+D duplicates, Ctrl+Z / Ctrl+Y undo and redo, Q / E turn, G grid, H rest on
/// what is below, [ ] balls, W the world's look, N the name (type, Enter), M material, B body, F / - / = a field,
/// L then a click picks the piece a switch, key or cage refers to, Ctrl+S saves to "My levels", Esc leaves.
/// </remarks>
public class LevelEditor : Behaviour
{
    internal const float PaletteWidth = 168, PanelWidth = 300;
    private const float Cell = 38;

    private LevelKinds? _kinds;
    private LevelDocument? _doc;
    private readonly List<string> _palette = new();
    private readonly List<int> _selection = new();
    private List<LevelIssue> _issues = new();
    private GameObject? _pieces, _holder;
    private IDisposable? _overlay;
    private int _built = -1;
    private string _status = "";

    // a drag in progress
    private enum Drag { None, Palette, Move, Box, Turn, Size, Point, Pan }
    private Drag _drag;
    private Vector2 _pressScreen, _pressWorld;
    private string? _dragKind, _dragField;
    private bool _dragged;
    private bool _naming, _picking;
    private string _typed = "";
    private int _field;

    public LevelDocument? Document => _doc;
    public IReadOnlyList<int> Selection => _selection;
    public IReadOnlyList<LevelIssue> Issues => _issues;

    protected override void Start()
    {
        try { _kinds = LevelKinds.Load(); }
        catch (FormatException e)
        {
            Log.Error("editor: " + e.Message);
            return;
        }
        _palette.AddRange(_kinds.KindNames);
        _doc = new LevelDocument(new PieceShapes(_kinds));
        _files = new EditorFiles(this);
        if (EditorSession.OpenPath is string open)
        {
            EditorSession.OpenPath = null;
            try { _doc.Load(Engine.Storage.RegularFile.ReadAllText(open, LevelFile.MaxFileBytes), open); _status = UserLevels.Say("Editor.Opened", Path.GetFileName(open)); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                _status = UserLevels.Say("Editor.CannotOpen", Path.GetFileName(open)) + ": " + e.Message;
                Log.Warning($"editor: opening {open}: {e}");
            }
        }
        else if (EditorSession.Layout is string back)
        {
            try { _doc.Load(back, "the level being made"); }
            catch (FormatException e) { Log.Warning($"editor: taking back the level being made: {e}"); }
            if (EditorSession.Watching) _status = WatchedStatus(EditorSession.TestPlayStars, EditorSession.WatchStopped);
            else if (EditorSession.TestPlayStars > 0)
            {
                _status = UserLevels.Say("Editor.WonTestPlay", EditorSession.TestPlayStars.ToString(System.Globalization.CultureInfo.InvariantCulture));
                RecordStars(EditorSession.TestPlayStars);
            }
            EditorSession.TestPlayStars = 0;
            EditorSession.Watching = EditorSession.WatchStopped = false;
            // the checker's verdict stands for the level as it was proven
            if (EditorSession.Verdict != null && EditorSession.VerdictOf == _doc.ToJson())
            {
                _verdict = EditorSession.Verdict;
                _provedVersion = _doc.Version;
            }
        }
        EditorSession.Verdict = null;
        EditorSession.VerdictOf = null;
        // the pieces stand where a level's would, under the scaffold's level parent
        _pieces = GameObject.Find(GameScenes.LevelsParentName);
        if (_pieces == null) Log.Warning($"editor: the scene has no '{GameScenes.LevelsParentName}'; the pieces are shown as outlines only");
        if (Camera.main is { } cam)
        {
            cam.orthographicSize = 8.8f;
            cam.transform.position = new Vector3(2.3f, 1.4f, cam.transform.position.Z);
        }
        _overlay = RenderHooks.AddOverlay(Draw, order: 40);
    }

    protected override void OnDestroy()
    {
        _overlay?.Dispose();
        _proverMade?.Dispose();
        if (_doc != null) EditorSession.Layout = _doc.ToJson();
        if (Verdict is { } kept)
        {
            EditorSession.Verdict = kept;
            EditorSession.VerdictOf = EditorSession.Layout;
        }
    }

    protected override void Update()
    {
        if (_doc == null) return;
        if (_proving && !Prover.Running) ProofEnded();
        if (_naming) Typing();
        else Keyboard();
        Pointer();
        if (_built != _doc.Version) Rebuild();
    }

    // ---- keys ------------------------------------------------------------------------------------------

    private static bool Ctrl => Input.GetKey(Keys.LeftControl) || Input.GetKey(Keys.RightControl);
    private static bool Shift => Input.GetKey(Keys.LeftShift) || Input.GetKey(Keys.RightShift);

    private void Keyboard()
    {
        // the file area's window takes every key while it is open; its shortcuts come first
        if (_files!.Showing != EditorFiles.Window.None) { _files.TakeKeys(); return; }
        if (_files.Shortcut()) return;
        var doc = _doc!;
        if (Ctrl && Input.GetKeyDown(Keys.Z)) { if (Shift) doc.Redo(); else doc.Undo(); KeepSelection(); }
        else if (Ctrl && Input.GetKeyDown(Keys.Y)) { doc.Redo(); KeepSelection(); }
        else if (Ctrl && Input.GetKeyDown(Keys.D)) Select(doc.Duplicate(_selection));
        else if (Ctrl && Input.GetKeyDown(Keys.S)) Save();
        else if (Input.GetKeyDown(Keys.T)) TestPlay();
        else if (Input.GetKeyDown(Keys.P)) Prove();
        else if (Input.GetKeyDown(Keys.C) && _proving) CancelProof();
        else if (Input.GetKeyDown(Keys.V)) Watch();
        else if (Input.GetKeyDown(Keys.Delete) || Input.GetKeyDown(Keys.Back)) { doc.Delete(_selection.ToList()); _selection.Clear(); }
        else if (Input.GetKeyDown(Keys.Left)) doc.Nudge(_selection, -1, 0);
        else if (Input.GetKeyDown(Keys.Right)) doc.Nudge(_selection, 1, 0);
        else if (Input.GetKeyDown(Keys.Up)) doc.Nudge(_selection, 0, 1);
        else if (Input.GetKeyDown(Keys.Down)) doc.Nudge(_selection, 0, -1);
        else if (Input.GetKeyDown(Keys.Q) || Input.GetKeyDown(Keys.E))
        {
            float step = (Input.GetKeyDown(Keys.Q) ? 1 : -1) * (Shift ? 1 : LevelDocument.AngleStep);
            foreach (int i in _selection) doc.Rotate(i, LevelDocument.AngleOf(doc.Objects[i]) + step, free: Shift);
        }
        else if (Input.GetKeyDown(Keys.G)) doc.Snap = !doc.Snap;
        else if (Input.GetKeyDown(Keys.H)) doc.Rest = !doc.Rest;
        else if (Input.GetKeyDown(Keys.OemOpenBrackets)) doc.SetBallCount(doc.BallCount - 1);
        else if (Input.GetKeyDown(Keys.OemCloseBrackets)) doc.SetBallCount(doc.BallCount + 1);
        else if (Input.GetKeyDown(Keys.W)) { doc.SetLook((doc.Look + 1) % WorldLevels.Worlds); }
        else if (Input.GetKeyDown(Keys.N)) { _naming = true; _typed = doc.Name; }
        else if (Input.GetKeyDown(Keys.M)) CycleKey("material");
        else if (Input.GetKeyDown(Keys.B)) CycleKey("body");
        else if (Input.GetKeyDown(Keys.F)) _field++;
        else if (Input.GetKeyDown(Keys.OemMinus) || Input.GetKeyDown(Keys.OemPlus)) StepField(Input.GetKeyDown(Keys.OemPlus) ? 1 : -1);
        else if (Input.GetKeyDown(Keys.L) && _selection.Count == 1 && LinkField(_selection[0]) != null) _picking = true;
        else if (Input.GetKeyDown(Keys.Escape))
        {
            if (_picking) _picking = false;
            else SceneManager.LoadScene(GameScenes.LevelSelection);
        }
    }

    private void Typing()
    {
        if (_files!.Showing != EditorFiles.Window.None) { _naming = false; Keyboard(); return; }
        if (Input.GetKeyDown(Keys.Escape)) { _naming = false; return; }
        if (Input.GetKeyDown(Keys.Enter)) { _naming = false; _doc!.SetName(_typed); return; }
        if (Input.GetKeyDown(Keys.Back) && _typed.Length > 0) _typed = _typed[..^1];
        foreach (char c in Input.typedText)
            if (!char.IsControl(c) && _typed.Length < 40) _typed += c;
    }

    private void CycleKey(string key)
    {
        if (_selection.Count == 0) return;
        var doc = _doc!;
        foreach (int i in _selection)
        {
            string kind = LevelDocument.KindOf(doc.Objects[i]);
            string[] choices = key == "body" ? LevelFile.Bodies : _kinds!.MaterialsOf(kind).materials;
            if (choices.Length == 0) continue;
            string now = doc.Objects[i][key]?.GetValue<string>() ?? (key == "body" ? _kinds!.BodyOf(kind) : _kinds!.MaterialsOf(kind).standard ?? choices[0]);
            doc.SetField(i, key, JsonValue.Create(choices[(Array.IndexOf(choices, now) + 1) % choices.Length]));
        }
    }

    /// <summary>The editable fields of a piece (numbers, whole numbers, switches, choices), in the kind's order.</summary>
    private List<(string name, JsonObject field)> Fields(int piece)
        => _kinds!.FieldsOf(LevelDocument.KindOf(_doc!.Objects[piece]))
            .Where(f => f.Value is JsonObject o && (o["number"] != null || o["whole"] != null || o["bool"] != null || o["choice"] != null))
            .Select(f => (f.Key, (JsonObject)f.Value!)).ToList();

    private string? LinkField(int piece)
        => _kinds!.FieldsOf(LevelDocument.KindOf(_doc!.Objects[piece])).FirstOrDefault(f => f.Value is JsonObject o && (o["object"] != null || o["objects"] != null)).Key;

    private void StepField(int by)
    {
        if (_selection.Count != 1) return;
        int i = _selection[0];
        var fields = Fields(i);
        if (fields.Count == 0) return;
        var (name, f) = fields[_field % fields.Count];
        var now = _doc!.Objects[i][name] ?? f["default"] ?? f["bool"];
        JsonNode? next = null;
        if (f["number"] is JsonArray n)
        {
            double lo = n[0]!.GetValue<double>(), hi = n[1]!.GetValue<double>();
            double step = hi - lo > 50 ? 5 : hi - lo > 5 ? 0.5 : 0.1;
            next = Math.Round(Math.Clamp((now?.GetValue<double>() ?? lo) + by * step, lo, hi), 3);
        }
        else if (f["whole"] is JsonArray w)
            next = Math.Clamp((now?.GetValue<int>() ?? 0) + by * (w[1]!.GetValue<int>() - w[0]!.GetValue<int>() > 100 ? 5 : 1), w[0]!.GetValue<int>(), w[1]!.GetValue<int>());
        else if (f["bool"] != null) next = !(now?.GetValue<bool>() ?? false);
        else if (f["choice"] is JsonArray c)
        {
            var names = c.Select(x => x!.GetValue<string>()).ToList();
            next = names[(names.IndexOf(now?.GetValue<string>() ?? names[0]) + names.Count + by) % names.Count];
        }
        _doc.SetField(i, name, next);
    }

    /// <summary>Plays the level in the real game as the first level of its look's world; the session comes back here when it ends.</summary>
    public void TestPlay() => Play(null);

    /// <summary>
    /// Plays the level in the real game (or, with a script, lets the checker's winning throw play it) as the first level of
    /// its look's world; the session comes back here when it ends.
    /// </summary>
    private void Play(InputScript? watch)
    {
        var doc = _doc!;
        var text = doc.ToJson();
        try { LevelFile.Parse(text, "the level", _kinds!); }
        catch (FormatException e)
        {
            _status = UserLevels.Say("Editor.CannotPlayYet", e.Message.Replace("the level: ", ""));
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), $"tallyfoss-testplay-{Environment.ProcessId}.json");
        try { Engine.Storage.AtomicFile.WriteAllText(file, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _status = UserLevels.Say("Editor.CannotPlay", e.Message);
            Log.Warning($"editor: writing the level to test-play: {e}");
            return;
        }
        EditorSession.TestPlayFile = file;
        EditorSession.TestPlayWorld = doc.Look;
        EditorSession.TestPlayStars = 0;
        EditorSession.Watching = watch != null;
        EditorSession.WatchStopped = false;
        // the checker plays every trial from a fresh start with seed 1: the level then plays here as it played there
        if (watch != null) Runtime.Current.PlayOnNextScene(watch, seed: CheckerSeed, stopped: EditorSession.StopWatching);
        WorldSelectionHandler.worldSelected = doc.Look;
        Global.CurrentLeveltoPlay = 0;
        SceneManager.LoadScene(GameScenes.GameplaySceneName(doc.Look, 0));
    }

    private LevelProver? _proverMade;

    private LevelProver Prover => _proverMade ??= new LevelProver(Checker);

    /// <summary>The level checker this editor runs (a .dll or an executable), or null for the one <see cref="LevelProver.FindChecker"/> finds.</summary>
    public string? Checker { get; set; }

    private int _provedVersion = -1;
    private bool _proving;
    private JsonObject? _verdict;

    /// <summary>The random source's seed of every run the level checker plays.</summary>
    public const int CheckerSeed = 1;

    /// <summary>The checker's verdict on the level as it stands (null while none, or once the level has changed since).</summary>
    public JsonObject? Verdict => _verdict != null && _provedVersion == _doc?.Version ? _verdict : null;

    public bool Proving => _proving;

    /// <summary>Where the running proof stands (null before the checker's first report, or when none runs).</summary>
    public ProveProgress? ProofProgress => _proving ? Prover.Progress : null;

    public string Status => _status;

    /// <summary>Starts the level checker on the level as it stands, in a child process; one proof at a time.</summary>
    public void Prove()
    {
        if (_proving)
        {
            _status = GameTexts.Get("Editor.AlreadyProving");
            return;
        }
        var text = _doc!.ToJson();
        try { LevelFile.Parse(text, "the level", _kinds!); }
        catch (FormatException e)
        {
            _status = Say("Editor.CannotProveYet", e.Message.Replace("the level: ", ""));
            return;
        }
        var file = Path.Combine(Path.GetTempPath(), $"tallyfoss-prove-{Environment.ProcessId}.json");
        try { Engine.Storage.AtomicFile.WriteAllText(file, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _status = Say("Editor.CannotProve", e.Message);
            return;
        }
        _provedVersion = _doc.Version;
        _verdict = null;
        _proving = Prover.Start(file);
        _status = _proving ? "" : Prover.Failure ?? "";
    }

    /// <summary>The checker has ended: its verdict, or why there is none.</summary>
    private void ProofEnded()
    {
        _proving = false;
        _verdict = Prover.Verdict;
        if (Prover.Failure != null) _status = Prover.Failure;
    }

    /// <summary>Stops the running proof (its checker is ended); the editor goes on as it was.</summary>
    public void CancelProof()
    {
        if (!_proving) return;
        Prover.Cancel();
        _proving = false;
        _verdict = null;
        _status = GameTexts.Get("Editor.ProofCancelled");
    }

    /// <summary>Plays the level in the real game driven by the winning throw the checker found; back here when it ends.</summary>
    public void Watch()
    {
        if (_proving) { _status = GameTexts.Get("Editor.WaitForProof"); return; }
        if (Verdict?["script"] is not JsonValue v || !v.TryGetValue(out string? text))
        {
            _status = GameTexts.Get(Verdict == null ? "Editor.ProveFirst" : "Editor.NoWinningThrow");
            return;
        }
        InputScript script;
        try { script = InputScript.Parse(text, "the winning throw"); }
        catch (FormatException e)
        {
            _status = Say("Editor.CannotWatch", e.Message);
            Log.Warning($"editor: reading the checker's winning throw: {e}");
            return;
        }
        Play(script);
    }

    private static string WatchedStatus(int stars, bool stopped)
        => stopped ? GameTexts.Get("Editor.StoppedWatching")
            : stars > 0 ? Say("Editor.Watched", Num(stars))
            : GameTexts.Get("Editor.WatchNotWon");

    /// <summary>Keeps a test play's stars on "My levels" when the level played is the one saved.</summary>
    private void RecordStars(int stars)
    {
        if (EditorSession.SavedAs is not string file) return;
        try
        {
            var mine = UserLevels.OfThisRun();
            if (File.Exists(mine.PathOf(file)) && mine.Read(file) == _doc!.ToJson()) mine.RecordStars(file, stars);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"editor: keeping the stars of {file}: {e}");
        }
    }

    private void Save()
    {
        try
        {
            var mine = UserLevels.OfThisRun();
            // a proven level keeps its winning script beside it
            string? script = Verdict is { } v && v["script"] is System.Text.Json.Nodes.JsonValue sc ? sc.GetValue<string>() : null;
            EditorSession.SavedAs = mine.Save(_doc!, EditorSession.SavedAs, script);
            _status = UserLevels.Say("Editor.Saved", EditorSession.SavedAs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _status = UserLevels.Say("Editor.NotSaved", e.Message);
            Log.Warning($"editor: saving the level: {e}");
        }
    }

    // ---- the file area's hooks -------------------------------------------------------------------------

    private EditorFiles? _files;

    /// <summary>The file area (its buttons and window), null before the editor started.</summary>
    public EditorFiles? Files => _files;

    internal void SaveLevel() => Save();

    /// <summary>After the file area changed the level or its file: says so, and drops what pointed into the old level.</summary>
    internal void Reopened(string status, bool keepSelection = false)
    {
        _status = status;
        _naming = _picking = false;
        if (!keepSelection) { _selection.Clear(); _field = 0; }
        KeepSelection();
    }

    /// <summary>The winning script of the level as it stands: the checker's, or its saved file's while it is unchanged since.</summary>
    internal string? ProvenScript()
    {
        if (Verdict is { } v && v["script"] is JsonValue sc) return sc.GetValue<string>();
        if (EditorSession.SavedAs is not string file || _files!.Unsaved()) return null;
        try
        {
            var mine = UserLevels.OfThisRun();
            return File.Exists(mine.ScriptPath(file)) ? File.ReadAllText(mine.ScriptPath(file)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"editor: reading the winning script of {file}: {e}");
            return null;
        }
    }

    // ---- the pointer -----------------------------------------------------------------------------------

    private Vector2 Mouse => new(Input.mousePosition.X, Input.mousePosition.Y);

    private static Vector2 ToWorld(Vector2 screen) => Camera.main is { } c ? Flat(c.ScreenToWorldPoint(new Vector3(screen, 0))) : screen;

    private static Vector2 ToScreen(Vector2 world) => Camera.main is { } c ? Flat(c.WorldToScreenPoint(new Vector3(world, 0))) : world;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private bool OverPalette(Vector2 s) => s.X < PaletteRight;

    /// <summary>Where the palette ends: its columns of kinds, as many as a window of this height needs for all of them.</summary>
    private float PaletteRight => MathF.Max(PaletteWidth, PaletteColumns * (PaletteWidth / 2));

    private int PaletteColumns => (_palette.Count + PaletteRows - 1) / Math.Max(1, PaletteRows);

    private static int PaletteRows => Math.Max(1, (int)((Input.screenHeight - 10) / Cell));

    private static bool OverPanel(Vector2 s) => s.X > Input.screenWidth - PanelWidth;

    private void Pointer()
    {
        if (Input.GetMouseButtonDown(0) && _files!.Press(Mouse)) return;
        if (_files!.Showing != EditorFiles.Window.None) return;
        var doc = _doc!;
        var s = Mouse;
        var w = ToWorld(s);
        if (Input.mouseScrollDelta.Y != 0 && !OverPalette(s) && !OverPanel(s) && Camera.main is { } zc)
        {
            // zoom about the pointer: the point under it stays under it
            zc.orthographicSize = Math.Clamp(zc.orthographicSize * (Input.mouseScrollDelta.Y > 0 ? 0.9f : 1.1f), 2f, 40f);
            var after = ToWorld(s);
            zc.transform.position += new Vector3(w - after, 0);
        }
        if (Input.GetMouseButtonDown(1)) { _drag = Drag.Pan; _pressScreen = s; }
        if (_drag == Drag.Pan && Camera.main is { } pc)
        {
            var moved = ToWorld(_pressScreen) - w;
            pc.transform.position += new Vector3(moved, 0);
            _pressScreen = s;
            if (!Input.GetMouseButton(1)) _drag = Drag.None;
            return;
        }
        if (Input.GetMouseButtonDown(0)) Press(s, w);
        else if (Input.GetMouseButton(0) && _drag != Drag.None)
        {
            if (Vector2.Distance(s, _pressScreen) > 4) _dragged = true;
        }
        else if (Input.GetMouseButtonUp(0) && _drag != Drag.None) Release(s, w);
    }

    private void Press(Vector2 s, Vector2 w)
    {
        var doc = _doc!;
        _pressScreen = s;
        _pressWorld = w;
        _dragged = false;
        if (OverPanel(s))
        {
            _drag = Drag.None;
            if (_proving && _cancelButton.Contains(s)) CancelProof();
            else if (!_proving && Verdict != null && _watchButton.Contains(s)) Watch();
            return;
        }
        if (OverPalette(s))
        {
            int k = PaletteAt(s);
            _drag = k >= 0 ? Drag.Palette : Drag.None;
            _dragKind = k >= 0 ? _palette[k] : null;
            return;
        }
        if (_picking && _selection.Count == 1)
        {
            int target = PieceAt(w);
            if (target >= 0 && LinkField(_selection[0]) is string link) doc.Link(_selection[0], link, target);
            _picking = false;
            _drag = Drag.None;
            return;
        }
        if (_selection.Count == 1 && HandleAt(s) is { } handle)
        {
            (_drag, _dragField) = handle;
            return;
        }
        int hit = PieceAt(w);
        if (hit < 0)
        {
            if (!Shift) _selection.Clear();
            _drag = Drag.Box;
            return;
        }
        if (Shift)
        {
            if (!_selection.Remove(hit)) _selection.Add(hit);
        }
        else if (!_selection.Contains(hit)) Select(new[] { hit });
        _drag = Drag.Move;
    }

    private void Release(Vector2 s, Vector2 w)
    {
        var doc = _doc!;
        var drag = _drag;
        _drag = Drag.None;
        // the pointer may reach its end only with the release (a quick drag)
        if (Vector2.Distance(s, _pressScreen) > 4) _dragged = true;
        switch (drag)
        {
            case Drag.Palette when _dragKind != null && !OverPalette(s) && !OverPanel(s):
                Select(new[] { doc.Place(_dragKind, w) });
                break;
            case Drag.Move when _dragged:
                doc.Move(_selection, w - _pressWorld, rest: doc.Rest);
                break;
            case Drag.Box when _dragged:
                var (min, max) = (Vector2.Min(_pressWorld, w), Vector2.Max(_pressWorld, w));
                for (int i = 0; i < doc.Objects.Count; i++)
                {
                    var p = LevelDocument.PositionOf(doc.Objects[i]);
                    if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && !_selection.Contains(i)) _selection.Add(i);
                }
                break;
            case Drag.Turn:
                doc.Rotate(_selection[0], TurnAngle(w), free: Shift);
                break;
            case Drag.Size:
                doc.Resize(_selection[0], SizeAt(w));
                break;
            case Drag.Point when _dragField != null:
                doc.MovePoint(_selection[0], _dragField, w);
                break;
        }
    }

    private float TurnAngle(Vector2 w)
    {
        var c = LevelDocument.PositionOf(_doc!.Objects[_selection[0]]);
        return MathHelper.ToDegrees(MathF.Atan2(w.Y - c.Y, w.X - c.X)) - 90;
    }

    private Vector2 SizeAt(Vector2 w)
    {
        var obj = _doc!.Objects[_selection[0]];
        var local = Local(obj, w);
        var size = _doc.Shapes.SizeOf(obj);
        return new Vector2(MathF.Abs(local.X) * 2, MathF.Max(0.1f, local.Y + size.Y / 2));
    }

    private static Vector2 Local(JsonObject obj, Vector2 w)
    {
        var d = w - LevelDocument.PositionOf(obj);
        float a = -LevelDocument.AngleOf(obj) * MathF.PI / 180f;
        return new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    /// <summary>The topmost piece under a world point, or -1.</summary>
    private int PieceAt(Vector2 w)
    {
        for (int i = _doc!.Objects.Count - 1; i >= 0; i--)
        {
            var obj = _doc.Objects[i];
            var local = Local(obj, w);
            var size = _doc.Shapes.SizeOf(obj) / 2 + new Vector2(0.05f);
            if (MathF.Abs(local.X) <= size.X && MathF.Abs(local.Y) <= size.Y) return i;
        }
        return -1;
    }

    /// <summary>The handles of the one selected piece: turn, resize, and one per point field.</summary>
    private List<(Drag kind, string? field, Vector2 world)> Handles()
    {
        var list = new List<(Drag, string?, Vector2)>();
        if (_selection.Count != 1 || _selection[0] >= _doc!.Objects.Count) return list;
        var obj = _doc.Objects[_selection[0]];
        var c = LevelDocument.PositionOf(obj);
        var size = _doc.Shapes.SizeOf(obj);
        float a = LevelDocument.AngleOf(obj) * MathF.PI / 180f;
        Vector2 Turn(Vector2 v) => c + new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        list.Add((Drag.Turn, null, Turn(new Vector2(0, size.Y / 2 + 0.6f))));
        if (_doc.Shapes.Sizable(LevelDocument.KindOf(obj))) list.Add((Drag.Size, null, Turn(size / 2)));
        foreach (var field in _doc.PointFields(obj)) list.Add((Drag.Point, field, LevelDocument.PointOf(obj, field)));
        return list;
    }

    private (Drag, string?)? HandleAt(Vector2 s)
    {
        foreach (var (kind, field, world) in Handles())
            if (Vector2.Distance(ToScreen(world), s) <= 10) return (kind, field);
        return null;
    }

    private int PaletteAt(Vector2 s)
    {
        int rows = PaletteRows;
        int col = (int)(s.X / (PaletteWidth / 2)), row = (int)((Input.screenHeight - 5 - s.Y) / Cell);
        int k = col * rows + row;
        return col >= 0 && col < PaletteColumns && row >= 0 && row < rows && k < _palette.Count ? k : -1;
    }

    private void Select(IEnumerable<int> pieces)
    {
        _selection.Clear();
        _selection.AddRange(pieces);
        _field = 0;
    }

    private void KeepSelection() => _selection.RemoveAll(i => i >= _doc!.Objects.Count);

    // ---- building what is shown ------------------------------------------------------------------------

    private void Rebuild()
    {
        var doc = _doc!;
        _built = doc.Version;
        _issues = EditorChecks.Run(doc);
        ApplyLook(doc.Look);
        if (_pieces == null || gameObject.scene is not { } scene) return;
        if (_holder != null) Destroy(_holder);
        // built asleep and woken as a whole, as a scene's objects are: each piece registers its picture when it wakes
        _holder = new GameObject("EditorPieces");
        _holder.transform.SetParent(_pieces.transform, false);
        _holder.SetActive(false);
        var built = new JsonArray();
        foreach (var obj in doc.Objects)
        {
            try { built.Add(_kinds!.Translate((JsonObject)obj.DeepClone(), "editor")); }
            catch (FormatException) { }
        }
        using var data = JsonDocument.Parse(built.ToJsonString());
        try { new SceneLoader().BuildObjects(scene, _holder.transform, data.RootElement, "the level being made"); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"editor: building the pieces: {e}"); }
        // nothing moves or plays while a level is being made: what stands is where it was put
        foreach (var c in _holder.GetComponentsInChildren<Component>(true))
        {
            if (c is Rigidbody2D body) body.simulated = false;
            else if (c is Behaviour b) b.enabled = false;
        }
        _holder.SetActive(true);
    }

    private int _look = -1;

    /// <summary>Dresses the scaffold in a world's look: its background layers, ground and sky, as its gameplay scenes wear them.</summary>
    private void ApplyLook(int world)
    {
        if (world == _look) return;
        _look = world;
        var file = Path.Combine(ContentPaths.Scenes, "worlds", $"GamePlay_W{world}.json");
        JsonObject? overrides = null;
        try
        {
            if (File.Exists(file))
                overrides = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })?["objects"]?[0]?["overrides"] as JsonObject;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { Log.Warning($"editor: reading the look of world {world}: {e}"); }
        string Sprite(string obj, string standard) => overrides?[obj]?["SpriteRenderer"]?["sprite"]?.GetValue<string>() ?? standard;
        foreach (var (obj, standard) in new[] { ("BackgroundFar", "bg_far"), ("BackgroundMid", "bg_mid"), ("BackgroundNear", "bg_near"), ("Ground", "ground") })
        {
            var go = GameObject.Find(obj);
            if (go?.GetComponent<SpriteRenderer>() is not { } r) continue;
            _standardSprites.TryAdd(obj, r.sprite?.name ?? standard);
            if (Assets.Store?.Load(typeof(Sprite), Sprite(obj, _standardSprites[obj])) is Sprite s) r.sprite = s;
        }
        if (Camera.main is { } cam)
        {
            _standardSky ??= cam.backgroundColor;
            cam.backgroundColor = overrides?["Main Camera"]?["Camera"]?["backgroundColor"]?.GetValue<string>() is string hex && TryColor(hex, out var c) ? c : _standardSky.Value;
        }
    }

    private readonly Dictionary<string, string> _standardSprites = new();
    private Color? _standardSky;

    private static bool TryColor(string hex, out Color color)
    {
        color = default;
        if (hex.Length != 7 || hex[0] != '#' || !uint.TryParse(hex[1..], System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        color = new Color((int)(v >> 16) & 255, (int)(v >> 8) & 255, (int)v & 255);
        return true;
    }

    // ---- drawing ---------------------------------------------------------------------------------------

    private static readonly Color Frame = new(30, 80, 150), FrameTall = new(70, 130, 200), GroundLine = new(255, 240, 120),
        ButtonArea = new(220, 70, 60, 70), Outline = new(255, 255, 255, 170), Selected = new(255, 210, 40), Wrong = new(235, 50, 40),
        PanelBack = new(20, 28, 40, 225), TextColor = new(235, 240, 245), Dim = new(150, 165, 180);

    internal void Draw(IPainter p)
    {
        if (_doc == null || Camera.main == null) return;
        var doc = _doc;
        // the view at both window shapes, the buttons' area at the wide one, the ground and the slingshot
        var views = PlayView.Views();
        Rect(p, views[1].View, FrameTall, 2);
        Rect(p, views[0].View, Frame, 3);
        foreach (var (_, r) in views[0].Overlay) Fill(p, r, ButtonArea);
        Line(p, new Vector2(-40, LevelDocument.GroundTop), new Vector2(60, LevelDocument.GroundTop), GroundLine, 2);
        var sl = PlayView.Slingshot;
        Line(p, sl, sl + new Vector2(0, 0.9f), new Color(90, 55, 25), 5);
        Line(p, sl + new Vector2(0, 0.9f), sl + new Vector2(-0.35f, 1.6f), new Color(90, 55, 25), 5);
        Line(p, sl + new Vector2(0, 0.9f), sl + new Vector2(0.35f, 1.6f), new Color(90, 55, 25), 5);
        var wrong = _issues.Where(i => i.Object >= 0).Select(i => i.Object).ToHashSet();
        for (int i = 0; i < doc.Objects.Count; i++)
        {
            var obj = doc.Objects[i];
            var outline = EditorChecks.Box(LevelDocument.PositionOf(obj), doc.Shapes.SizeOf(obj), LevelDocument.AngleOf(obj));
            if (_drag == Drag.Move && _dragged && _selection.Contains(i)) outline = outline.Select(v => v + ToWorld(Mouse) - _pressWorld).ToArray();
            bool selected = _selection.Contains(i);
            var color = wrong.Contains(i) ? Wrong : selected ? Selected : Outline;
            Poly(p, outline, color, selected || wrong.Contains(i) ? 3 : 1);
            foreach (var field in doc.PointFields(obj))
                Line(p, LevelDocument.PositionOf(obj), LevelDocument.PointOf(obj, field), new Color(120, 220, 255), 1);
        }
        foreach (var (kind, _, world) in Handles())
        {
            var s = ToScreen(world);
            var c = kind == Drag.Turn ? new Color(80, 200, 120) : kind == Drag.Size ? Selected : new Color(120, 220, 255);
            p.DrawSpriteRect(null, new RectangleF(s.X - 7, s.Y - 7, 14, 14), c, new SpriteDrawOptions { rotationDegrees = kind == Drag.Point ? 45 : 0, rotationPivot = new Vector2(0.5f) });
        }
        if (_drag == Drag.Box && _dragged)
        {
            var w = ToWorld(Mouse);
            Rect(p, new RectangleF(MathF.Min(w.X, _pressWorld.X), MathF.Min(w.Y, _pressWorld.Y), MathF.Abs(w.X - _pressWorld.X), MathF.Abs(w.Y - _pressWorld.Y)), Selected, 1);
        }
        DrawPalette(p);
        DrawPanel(p);
        _files!.DrawBar(p, Input.screenWidth - PanelWidth);
        _files.DrawWindow(p);
        if (_drag == Drag.Palette && _dragKind != null && _dragged)
        {
            var m = Mouse;
            var size = doc.Shapes.SizeOf(new JsonObject { ["kind"] = _dragKind }) / (2 * Camera.main.EffectiveHalfHeight) * Input.screenHeight;
            Picture(p, _dragKind, new RectangleF(m.X - size.X / 2, m.Y - size.Y / 2, size.X, size.Y), new Color(255, 255, 255, 200));
        }
    }

    private void DrawPalette(IPainter p)
    {
        p.DrawSpriteRect(null, new RectangleF(0, 0, PaletteRight, Input.screenHeight), PanelBack);
        int rows = (int)((Input.screenHeight - 10) / Cell);
        for (int k = 0; k < _palette.Count; k++)
        {
            float x = k / rows * (PaletteWidth / 2), y = Input.screenHeight - 5 - (k % rows + 1) * Cell;
            var cell = new RectangleF(x + 2, y + 1, PaletteWidth / 2 - 4, Cell - 2);
            p.DrawSpriteRect(null, cell, new Color(45, 58, 75));
            Picture(p, _palette[k], new RectangleF(cell.x + 3, cell.y + 11, 22, 22), Color.White);
            p.DrawText(_palette[k], new Vector2(cell.x + 28, cell.y + 15), 10, TextColor);
        }
    }

    private void Picture(IPainter p, string kind, RectangleF rect, Color tint)
    {
        if (_doc!.Shapes.PictureOf(kind) is string name && Assets.Store?.Load(typeof(Sprite), name) is Sprite s)
            p.DrawSpriteRect(s, rect, tint, new SpriteDrawOptions { preserveAspect = true });
        else p.DrawSpriteRect(null, rect, new Color(160, 160, 170));
    }

    private void DrawPanel(IPainter p)
    {
        var doc = _doc!;
        float x0 = Input.screenWidth - PanelWidth, y = Input.screenHeight - 26 - EditorFiles.BarHeight;
        p.DrawSpriteRect(null, new RectangleF(x0, 0, PanelWidth, Input.screenHeight), PanelBack);
        void Line(string text, Color c, float size = 14, bool bold = false)
        {
            // a longer translation shrinks to the panel's width rather than run off the window
            string shaped = Shaped(text);
            float fit = size;
            while (fit > 8 && p.MeasureText(shaped, fit, bold).X > PanelWidth - 24) fit -= 0.5f;
            p.DrawText(shaped, new Vector2(x0 + 12, y), fit, c, bold);
            y -= size + 6;
        }
        string OnOff(bool on) => GameTexts.Get(on ? "Editor.On" : "Editor.Off");
        string Yes(bool yes) => yes ? GameTexts.Get("Editor.Yes") : "-";
        Line(_naming ? Say("Editor.NameField", _typed + "_") : doc.Name, TextColor, 18, true);
        Line(Say("Editor.BallsLook", Num(doc.BallCount), Num(doc.Look + 1)), TextColor);
        Line(Say("Editor.GridRest", OnOff(doc.Snap), OnOff(doc.Rest)), Dim, 12);
        Line(Say("Editor.Pieces", Num(doc.Objects.Count), Yes(doc.CanUndo), Yes(doc.CanRedo)), Dim, 12);
        y -= 6;
        if (_selection.Count == 1 && _selection[0] < doc.Objects.Count)
        {
            int i = _selection[0];
            var obj = doc.Objects[i];
            string kind = LevelDocument.KindOf(obj);
            var pos = LevelDocument.PositionOf(obj);
            Line($"#{i + 1} {kind}" + (obj["name"] is JsonValue n ? $" \"{n}\"" : ""), Selected, 15, true);
            Line(Say("Editor.At", Num(pos.X, "0.##"), Num(pos.Y, "0.##"), Num(LevelDocument.AngleOf(obj), "0.#")), TextColor, 12);
            var size = doc.Shapes.SizeOf(obj);
            Line(Say("Editor.Size", Num(size.X, "0.##"), Num(size.Y, "0.##")) + $"   {obj["material"]?.GetValue<string>() ?? _kinds!.MaterialsOf(kind).standard ?? ""} {obj["body"]?.GetValue<string>() ?? _kinds!.BodyOf(kind)}", TextColor, 12);
            var fields = Fields(i);
            for (int f = 0; f < fields.Count; f++)
            {
                var (name, def) = fields[f];
                var value = obj[name] ?? def["default"] ?? def["bool"];
                Line((f == _field % fields.Count ? "> " : "  ") + name + " = " + value?.ToJsonString(), f == _field % fields.Count ? Selected : TextColor, 12);
            }
            if (LinkField(i) is string link)
                Line(Say(_picking ? "Editor.PickClick" : "Editor.Pick", link) + " = " + (obj[link]?.ToJsonString() ?? "-"), _picking ? Selected : TextColor, 12);
        }
        else if (_selection.Count > 1) Line(Say("Editor.SelectedCount", Num(_selection.Count)), Selected, 14);
        y -= 6;
        _cancelButton = _watchButton = default;
        if (_proving)
        {
            var progress = Prover.Progress;
            Line(Say("Editor.ProvingSeconds", Num((float)Prover.Seconds, "0.0")), Selected, 14, true);
            Line(progress?.Words ?? GameTexts.Get("Editor.ProveStarting"), TextColor, 12);
            // the bar: the trials played of the most the search may play (it stops early at a win)
            string cancel = Shaped(GameTexts.Get("Editor.Cancel"));
            float cancelWidth = ButtonWidth(p, cancel);
            float barWidth = PanelWidth - 24 - cancelWidth - 6;
            p.DrawSpriteRect(null, new RectangleF(x0 + 12, y + 2, barWidth, 12), new Color(60, 75, 95));
            p.DrawSpriteRect(null, new RectangleF(x0 + 12, y + 2, barWidth * (progress?.Fraction ?? 0), 12), Selected);
            _cancelButton = new RectangleF(x0 + PanelWidth - 12 - cancelWidth, y - 2, cancelWidth, 20);
            Button(p, _cancelButton, cancel);
            y -= 24;
            if (progress != null)
                Line(progress.Counts, Dim, 11);
        }
        else if (Verdict is { } v)
        {
            bool won = v["winnable"]?.GetValue<bool>() == true;
            Line(won ? GameTexts.Get("Editor.Proven") : Say("Editor.NotProven", v["error"]?.GetValue<string>() ?? GameTexts.Get("Editor.NoWinFound")), won ? new Color(120, 220, 130) : Wrong, 14, true);
            if (won) Line(Say("Editor.FewestBalls", $"{v["fewestBalls"]}", Num((v["ballCount"]?.GetValue<int>() ?? 1) - 1), $"{v["bestStars"]}"), TextColor, 12);
            Line(Say("Editor.RandomWins", $"{v["randomWins"]}", $"{v["randomSamples"]}", $"{v["seconds"]}"), TextColor, 12);
            if (won && v["script"] != null)
            {
                string watch = Shaped(GameTexts.Get("Editor.Watch"));
                _watchButton = new RectangleF(x0 + 12, y - 8, ButtonWidth(p, watch), 22);
                Button(p, _watchButton, watch);
                string hint = Shaped(GameTexts.Get("Editor.WatchHint"));
                float hintX = _watchButton.xMax + 8, hintSize = 11;
                while (hintSize > 8 && p.MeasureText(hint, hintSize).X > x0 + PanelWidth - 12 - hintX) hintSize -= 0.5f;
                p.DrawText(hint, new Vector2(hintX, y - 3), hintSize, Dim);
                y -= 32;
            }
        }
        y -= 6;
        Line(_issues.Count == 0 ? GameTexts.Get("Editor.NoProblems") : Say("Editor.Problems", Num(_issues.Count)), _issues.Count == 0 ? new Color(120, 220, 130) : Wrong, 14, true);
        foreach (var issue in _issues.Take(12))
        {
            var text = (issue.Object >= 0 ? $"#{issue.Object + 1}: " : "") + issue.Message;
            Line(text.Length > 46 ? text[..45] + "…" : text, TextColor, 11);
        }
        if (_status.Length > 0)
        {
            // cut in the middle: a saved or exported file's name is at the end
            // the shaped text is cut (right-to-left letters are shaped and in drawing order only in it)
            string shaped = Shaped(_status), status = shaped;
            for (int keep = shaped.Length / 2; keep > 4 && p.MeasureText(status, 12).X > PanelWidth - 20; keep--)
                status = shaped[..keep] + "…" + shaped[^keep..];
            p.DrawText(status, new Vector2(x0 + 12, 30), 12, Selected);
        }
        // the keys' line is the panel's width at most, in any language
        string help = Shaped(GameTexts.Get("Editor.Help"));
        float helpSize = 11;
        while (helpSize > 7 && p.MeasureText(help, helpSize).X > PanelWidth - 20) helpSize -= 0.5f;
        p.DrawText(help, new Vector2(x0 + 10, 12), helpSize, Dim);
    }

    private RectangleF _cancelButton, _watchButton;

    /// <summary>A panel button's width for its label (the label's language may make it longer than the 70 pixels it has at least).</summary>
    private static float ButtonWidth(IPainter p, string label) => MathF.Max(70, MathF.Ceiling(p.MeasureText(label, 12, bold: true).X) + 20);

    /// <summary>A button of the panel, in screen pixels (the pointer's frame: y up); the label comes shaped.</summary>
    private static void Button(IPainter p, RectangleF r, string label)
    {
        p.DrawSpriteRect(null, r, new Color(70, 95, 130));
        p.DrawSpriteRect(null, new RectangleF(r.x, r.y, r.width, 2), new Color(40, 55, 80));
        p.DrawText(label, new Vector2(r.x + 10, r.y + r.height / 2 - 6), 12, TextColor, true);
    }

    private static string Say(string key, params string[] values) => UserLevels.Say(key, values);

    private static string Num(float value, string format = "0") => value.ToString(format, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Right-to-left text shaped for the painter, which draws letters as given.</summary>
    private static string Shaped(string text) => Engine.Localization.ArabicShaper.ContainsRtl(text) ? Engine.Localization.ArabicShaper.Shape(text) : text;

    private static void Rect(IPainter p, RectangleF r, Color c, float width)
        => Poly(p, new[] { new Vector2(r.x, r.y), new Vector2(r.xMax, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax) }, c, width);

    private static void Fill(IPainter p, RectangleF r, Color c)
    {
        var a = ToScreen(new Vector2(r.x, r.y));
        var b = ToScreen(new Vector2(r.xMax, r.yMax));
        p.DrawSpriteRect(null, new RectangleF(a.X, a.Y, b.X - a.X, b.Y - a.Y), c);
    }

    private static void Poly(IPainter p, Vector2[] points, Color c, float width)
    {
        for (int i = 0; i < points.Length; i++) Line(p, points[i], points[(i + 1) % points.Length], c, width);
    }

    private static void Line(IPainter p, Vector2 a, Vector2 b, Color color, float width)
    {
        var sa = ToScreen(a);
        var sb = ToScreen(b);
        var d = sb - sa;
        float len = d.Length();
        if (len < 0.5f) return;
        var mid = (sa + sb) / 2;
        var opts = new SpriteDrawOptions { rotationDegrees = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X)), rotationPivot = new Vector2(0.5f, 0.5f) };
        p.DrawSpriteRect(null, new RectangleF(mid.X - len / 2, mid.Y - width / 2, len, width), color, opts);
    }
}
