using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Game;

/// <summary>
/// The editor's file area: a bar of buttons at the top of the editor's panel (open, rename, delete, import, export,
/// save) and the small window each opens over the playfield. Open and delete pick one of the player's levels from a
/// list; rename, import and export take a typed or pasted text. Every operation goes through <see cref="UserLevels"/>;
/// a refusal is said in the window, which stays open with what was typed, and changes nothing.
/// </summary>
/// <remarks>
/// Keys: Ctrl+O open, F2 rename, Ctrl+Delete delete, Ctrl+I import, Ctrl+E export, Ctrl+S save. In the window: Enter
/// does it, Esc closes, Up/Down move along the list (Delete on a row asks to delete it), Ctrl+V pastes, Ctrl+U clears.
/// A second Enter confirms what asks for it (replacing a file, leaving unsaved changes, deleting).
/// </remarks>
public sealed class EditorFiles
{
    public enum Window { None, Open, Delete, Rename, Import, Export }

    /// <summary>The bar's buttons, in their order on screen, each with its text key and shortcut.</summary>
    public static readonly (Window window, string key, string shortcut)[] Buttons =
    {
        (Window.Open, "Editor.Open", "Ctrl+O"), (Window.Rename, "Editor.Rename", "F2"), (Window.Delete, "Editor.Delete", "Ctrl+Del"),
        (Window.Import, "Editor.Import", "Ctrl+I"), (Window.Export, "Editor.Export", "Ctrl+E"), (Window.None, "Editor.Save", "Ctrl+S"),
    };

    /// <summary>Screen pixels the bar takes at the top of the panel.</summary>
    public const float BarHeight = 84;

    /// <summary>Longest level name typed.</summary>
    public const int MaxName = 40;

    /// <summary>Longest path typed or pasted (the system takes no longer).</summary>
    public const int MaxPath = UserLevels.MaxPathBytes;

    private const float ButtonHeight = 32, Gap = 6, Margin = 12, ListRows = 8, RowHeight = 24;

    private readonly LevelEditor _editor;

    public EditorFiles(LevelEditor editor) => _editor = editor;

    public Window Showing { get; private set; }

    /// <summary>What is typed in the window (a name or a path).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>The levels on the list (open, delete) and the one chosen.</summary>
    public List<UserLevels.Entry> Entries { get; private set; } = new();

    public int Row { get; private set; }

    /// <summary>What the window says under its field: a refusal, a question, a file's faults (one a line).</summary>
    public List<string> Said { get; } = new();

    /// <summary>The field holds the text it was opened with, chosen as a whole: the first key typed replaces it.</summary>
    public bool Proposed { get; private set; }

    /// <summary>What a second Enter confirms (a window and its argument), null when nothing waits for one.</summary>
    private string? _confirm;

    private static UserLevels Mine => UserLevels.OfThisRun();

    private static string T(string key, params string[] values) => UserLevels.Say(key, values);

    // ---- opening the window ----------------------------------------------------------------------------

    public void Show(Window window)
    {
        var doc = _editor.Document;
        if (doc == null) return;
        Said.Clear();
        _confirm = null;
        Showing = window;
        Proposed = window is Window.Rename or Window.Export;
        switch (window)
        {
            case Window.Open:
            case Window.Delete:
                Entries = ListLevels();
                Row = Math.Max(0, Entries.FindIndex(e => e.File == EditorSession.SavedAs));
                if (Entries.Count == 0) Said.Add(T("Editor.NoLevels"));
                break;
            case Window.Rename:
                Typed = doc.Name;
                break;
            case Window.Import:
                Typed = "";
                break;
            case Window.Export:
                string stem = EditorSession.SavedAs is string f ? Path.GetFileNameWithoutExtension(f) : Path.GetFileNameWithoutExtension(Mine.FreeFile(doc.Name));
                Typed = Path.Combine(Home, stem + ".json");
                break;
        }
    }

    public void Close()
    {
        Showing = Window.None;
        Said.Clear();
        _confirm = null;
    }

    private List<UserLevels.Entry> ListLevels()
    {
        try { return Mine.List(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"editor: listing my levels: {e}");
            Said.Add(e.Message);
            return new List<UserLevels.Entry>();
        }
    }

    // ---- keys ------------------------------------------------------------------------------------------

    private static bool Ctrl => Input.GetKey(Keys.LeftControl) || Input.GetKey(Keys.RightControl);

    /// <summary>The bar's shortcuts while no window is open; true when one was pressed (the editor then takes no other key).</summary>
    public bool Shortcut()
    {
        Window? w = Ctrl && Input.GetKeyDown(Keys.O) ? Window.Open
            : Input.GetKeyDown(Keys.F2) ? Window.Rename
            : Ctrl && Input.GetKeyDown(Keys.Delete) ? Window.Delete
            : Ctrl && Input.GetKeyDown(Keys.I) ? Window.Import
            : Ctrl && Input.GetKeyDown(Keys.E) ? Window.Export
            : null;
        if (w == null) return false;
        Show(w.Value);
        return true;
    }

    /// <summary>The window's keys; it takes every key while it is open.</summary>
    public void TakeKeys()
    {
        if (Input.GetKeyDown(Keys.Escape)) { Close(); return; }
        if (Input.GetKeyDown(Keys.Enter)) { Enter(); return; }
        if (Showing is Window.Open or Window.Delete)
        {
            if (Input.GetKeyDown(Keys.Up)) Choose(Row - 1);
            else if (Input.GetKeyDown(Keys.Down)) Choose(Row + 1);
            else if (Input.GetKeyDown(Keys.Delete) && Showing == Window.Open && Entries.Count > 0)
            {
                Showing = Window.Delete;
                Enter();
            }
            return;
        }
        if (Ctrl && Input.GetKeyDown(Keys.V)) Type(Application.PasteText());
        else if (Ctrl && Input.GetKeyDown(Keys.U)) { Typed = ""; Proposed = false; }
        else if (Input.GetKeyDown(Keys.Back) && Typed.Length > 0)
        {
            Typed = Proposed ? "" : Typed[..^(Typed.Length > 1 && char.IsLowSurrogate(Typed[^1]) ? 2 : 1)];
            Proposed = false;
        }
        else if (Input.GetKeyDown(Keys.End) || Input.GetKeyDown(Keys.Right)) Proposed = false; // keep it, to add to its end
        else if (!Ctrl) Type(Input.typedText);
    }

    /// <summary>Adds typed or pasted text to the field: one line, no control characters, up to the field's length.</summary>
    public void Type(string text)
    {
        if (text.Length == 0) return;
        if (Proposed) Typed = "";
        Proposed = false;
        int max = Showing == Window.Rename ? MaxName : MaxPath;
        foreach (char c in text)
        {
            if (c is '\n' or '\r') break; // a pasted path ends at its line
            if (!char.IsControl(c) && Typed.Length < max) Typed += c;
        }
        _confirm = null;
    }

    public void Choose(int row)
    {
        if (Entries.Count == 0) return;
        Row = Math.Clamp(row, 0, Entries.Count - 1);
        _confirm = null;
        Said.Clear();
    }

    // ---- doing it --------------------------------------------------------------------------------------

    /// <summary>Does what the window is for (Enter, or its button).</summary>
    public void Enter()
    {
        var doc = _editor.Document;
        if (doc == null) return;
        switch (Showing)
        {
            case Window.Open when Entries.Count > 0:
                if (Confirmed("open " + Entries[Row].File, Unsaved() ? T("Editor.DiscardConfirm", doc.Name) : null)) OpenFile(Entries[Row].File);
                break;
            case Window.Delete when Entries.Count > 0:
                var entry = Entries[Row];
                if (Confirmed("delete " + entry.File, T("Editor.DeleteConfirm", entry.Name))) DeleteFile(entry.File);
                break;
            case Window.Rename:
                RenameTo(Typed);
                break;
            case Window.Import:
                ImportFrom(Typed);
                break;
            case Window.Export:
                ExportTo(Typed);
                break;
        }
    }

    /// <summary>True when the action may go on: nothing to ask, or asked already and Enter pressed again.</summary>
    private bool Confirmed(string action, string? question)
    {
        if (question == null || _confirm == action) return true;
        _confirm = action;
        Said.Clear();
        Said.Add(question);
        return false;
    }

    /// <summary>Whether the level as it stands differs from its saved file (a new level: whether it holds anything).</summary>
    public bool Unsaved()
    {
        var doc = _editor.Document!;
        if (EditorSession.SavedAs is not string file) return doc.Objects.Count > 0;
        try { return !File.Exists(Mine.PathOf(file)) || Mine.Read(file) != doc.ToJson(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
    }

    private void Refuse(string message, Exception? e = null, string? operation = null)
    {
        Said.Clear();
        Said.AddRange(message.Split('\n'));
        _confirm = null;
        if (e != null) Log.Warning($"editor: {operation}: {e}");
    }

    private void OpenFile(string file)
    {
        try
        {
            var text = Mine.Read(file);
            _editor.Document!.Load(text, Mine.PathOf(file));
            EditorSession.SavedAs = file;
            _editor.Reopened(T("Editor.Opened", file));
            Close();
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Refuse(T("Editor.CannotOpen", file) + "\n" + e.Message, e, "opening " + file);
        }
    }

    private void DeleteFile(string file)
    {
        try { Mine.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Refuse(e.Message, e, "deleting " + file);
            return;
        }
        if (file == EditorSession.SavedAs)
        {
            // the open level has no file any more: a new empty one takes its place
            _editor.Document!.Clear();
            EditorSession.SavedAs = null;
            _editor.Reopened(T("Editor.DeletedOpen", file));
        }
        else _editor.Reopened(T("Editor.Deleted", file), keepSelection: true);
        Close();
    }

    private void RenameTo(string name)
    {
        var doc = _editor.Document!;
        name = name.Trim();
        if (!name.Any(char.IsLetterOrDigit))
        {
            Refuse(T("Editor.NameEmpty"));
            return;
        }
        if (EditorSession.SavedAs is string file && File.Exists(Mine.PathOf(file)))
        {
            bool wasSaved = !Unsaved();
            try { EditorSession.SavedAs = Mine.Rename(file, name, doc.Shapes.Kinds); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                Refuse(e.Message, e, "renaming " + file);
                return;
            }
            doc.SetName(name);
            _editor.Reopened(T(wasSaved ? "Editor.Renamed" : "Editor.RenamedUnsaved", EditorSession.SavedAs), keepSelection: true);
        }
        else
        {
            doc.SetName(name);
            _editor.Reopened(T("Editor.RenamedNew", name), keepSelection: true);
        }
        Close();
    }

    private void ImportFrom(string typed)
    {
        var doc = _editor.Document!;
        var path = ExpandPath(typed);
        if (path == null)
        {
            Refuse(T("Editor.PathEmpty"));
            return;
        }
        List<LevelIssue> issues;
        try { (_, issues) = UserLevels.ReadOutside(path, doc.Shapes.Kinds); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(e is FileNotFoundException or UnauthorizedAccessException || e.Message.StartsWith(path, StringComparison.Ordinal) ? e.Message : path + ": " + e.Message);
            return;
        }
        if (issues.Count > 0)
        {
            Refuse(T("Editor.ImportFaults", Path.GetFileName(path), issues.Count.ToString(CultureInfo.InvariantCulture)) + "\n" + string.Join("\n", issues));
            return;
        }
        if (!Confirmed("import " + path, Unsaved() ? T("Editor.DiscardConfirm", doc.Name) : null)) return;
        string file;
        try { file = Mine.Import(path, doc.Shapes.Kinds); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Refuse(e.Message, e, "importing " + path);
            return;
        }
        OpenFile(file);
        if (Showing == Window.None) _editor.Reopened(T("Editor.Imported", file));
    }

    private void ExportTo(string typed)
    {
        var doc = _editor.Document!;
        var path = ExpandPath(typed);
        // a name typed without its extension is a level file all the same (a folder of that name is refused below)
        if (path != null && Path.GetExtension(path).Length == 0 && !Directory.Exists(path) && path.Length > 0 && path[^1] != '/') path += ".json";
        if (path == null || UserLevels.TargetProblem(path) is string problem)
        {
            Refuse(path == null ? T("Editor.PathEmpty") : UserLevels.TargetProblem(path)!);
            return;
        }
        if (!Confirmed("export " + path, File.Exists(path) ? T("Editor.ReplaceConfirm", path) : null)) return;
        string? script = _editor.ProvenScript();
        try { UserLevels.ExportText(doc.ToJson(), script, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse(T("Editor.CannotWrite", path, e.Message), e, "exporting to " + path);
            return;
        }
        _editor.Reopened(T(script != null ? "Editor.ExportedProven" : "Editor.Exported", path), keepSelection: true);
        Close();
    }

    /// <summary>The player's home folder, where a relative path starts (the game's own folder means nothing to a player).</summary>
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : Path.GetTempPath();

    /// <summary>
    /// A typed or pasted path as a full path: quotes around it and a file:// address (a file manager's copy) taken off,
    /// ~ for the home folder, a relative path from the home folder; null when nothing is left.
    /// </summary>
    public static string? ExpandPath(string typed)
    {
        var path = typed.Trim();
        if (path.Length >= 2 && (path[0] == '"' || path[0] == '\'') && path[^1] == path[0]) path = path[1..^1].Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
            path = uri.LocalPath;
        if (path.Length == 0) return null;
        if (path == "~") path = Home;
        else if (path.StartsWith("~/", StringComparison.Ordinal)) path = Path.Combine(Home, path[2..]);
        if (path.Any(char.IsControl)) return path; // refused with its reason by the checks
        try { return Path.GetFullPath(path, Home); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }

    // ---- the pointer -----------------------------------------------------------------------------------

    /// <summary>Where the bar's button i is on screen (y up, as the editor draws).</summary>
    public static RectangleF ButtonRect(int i, float panelLeft)
    {
        float w = (LevelEditor.PanelWidth - 2 * Margin - 2 * Gap) / 3;
        int col = i % 3, row = i / 3;
        return new RectangleF(panelLeft + Margin + col * (w + Gap), Input.screenHeight - 10 - (row + 1) * ButtonHeight - row * Gap, w, ButtonHeight);
    }

    private static RectangleF Box()
    {
        float w = MathF.Min(640, Input.screenWidth - LevelEditor.PaletteWidth - LevelEditor.PanelWidth - 20), h = 380;
        float left = LevelEditor.PaletteWidth + (Input.screenWidth - LevelEditor.PaletteWidth - LevelEditor.PanelWidth - w) / 2;
        return new RectangleF(left, (Input.screenHeight - h) / 2, w, h);
    }

    private static RectangleF OkRect() { var b = Box(); return new RectangleF(b.xMax - 2 * 120 - Margin - Gap, b.y + Margin, 120, ButtonHeight); }

    private static RectangleF CancelRect() { var b = Box(); return new RectangleF(b.xMax - 120 - Margin, b.y + Margin, 120, ButtonHeight); }

    private static RectangleF ListRow(int shown) { var b = Box(); return new RectangleF(b.x + Margin, b.yMax - 56 - (shown + 1) * RowHeight, b.width - 2 * Margin, RowHeight - 2); }

    private int FirstShown => Math.Clamp(Row - (int)ListRows / 2, 0, Math.Max(0, Entries.Count - (int)ListRows));

    /// <summary>A press of the left button; true when the file area took it (the playfield then does not see it).</summary>
    public bool Press(Vector2 s)
    {
        if (Showing == Window.None)
        {
            for (int i = 0; i < Buttons.Length; i++)
                if (ButtonRect(i, Input.screenWidth - LevelEditor.PanelWidth).Contains(s))
                {
                    SoundEffectManager.PlayEffect(SoundEffectManager.Click);
                    if (Buttons[i].window == Window.None) _editor.SaveLevel();
                    else Show(Buttons[i].window);
                    return true;
                }
            return false;
        }
        if (OkRect().Contains(s)) Enter();
        else if (CancelRect().Contains(s)) Close();
        else if (Showing is Window.Open or Window.Delete)
            for (int k = 0; k < ListRows && FirstShown + k < Entries.Count; k++)
                if (ListRow(k).Contains(s))
                {
                    // a second click on the chosen row does it, as Enter would
                    if (FirstShown + k == Row) Enter();
                    else Choose(FirstShown + k);
                    break;
                }
        return true; // the window is modal
    }

    // ---- drawing ---------------------------------------------------------------------------------------

    private static readonly Color Back = new(20, 28, 40, 240), ButtonBack = new(45, 58, 75), ButtonHot = new(62, 80, 104), Ring = new(255, 210, 40),
        Text = new(235, 240, 245), Dim = new(150, 165, 180), Warn = new(255, 150, 120), Field = new(10, 14, 20);

    /// <summary>Right-to-left text shaped for the painter, which draws letters as given.</summary>
    private static string Shown(string text) => ArabicShaper.ContainsRtl(text) ? ArabicShaper.Shape(text) : text;

    /// <summary>A line cut to a width, with an ellipsis when cut (the end kept for a path, whose file name matters).</summary>
    private static string Fit(IPainter p, string text, float size, float width, bool keepEnd = false)
    {
        text = Shown(text);
        if (p.MeasureText(text, size).X <= width) return text;
        for (int n = text.Length - 1; n > 0; n--)
        {
            string cut = keepEnd ? "…" + text[^n..] : text[..n] + "…";
            if (p.MeasureText(cut, size).X <= width) return cut;
        }
        return "…";
    }

    public void DrawBar(IPainter p, float panelLeft)
    {
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var r = ButtonRect(i, panelLeft);
            bool on = Buttons[i].window != Window.None && Showing == Buttons[i].window;
            p.DrawSpriteRect(null, r, r.Contains(mouse) && Showing == Window.None ? ButtonHot : ButtonBack);
            if (on) Frame(p, r, Ring, 2);
            p.DrawText(Fit(p, GameTexts.Get(Buttons[i].key), 13, r.width - 6), new Vector2(r.x + r.width / 2, r.y + 15), 13, Text, bold: true, align: TextAlign.Center);
            p.DrawText(Buttons[i].shortcut, new Vector2(r.x + r.width / 2, r.y + 4), 9, Dim, align: TextAlign.Center);
        }
    }

    public void DrawWindow(IPainter p)
    {
        if (Showing == Window.None) return;
        var b = Box();
        p.DrawSpriteRect(null, new RectangleF(0, 0, Input.screenWidth, Input.screenHeight), new Color(0, 0, 0, 90));
        p.DrawSpriteRect(null, b, Back);
        Frame(p, b, ButtonHot, 2);
        float x = b.x + Margin, width = b.width - 2 * Margin, y = b.yMax - 30;
        string title = GameTexts.Get(Showing switch
        {
            Window.Open => "Editor.OpenTitle",
            Window.Delete => "Editor.DeleteTitle",
            Window.Rename => "Editor.RenameTitle",
            Window.Import => "Editor.ImportTitle",
            _ => "Editor.ExportTitle",
        });
        p.DrawText(Fit(p, title, 17, width), new Vector2(x, y), 17, Text, bold: true);
        float below;
        if (Showing is Window.Open or Window.Delete)
        {
            for (int k = 0; k < ListRows && FirstShown + k < Entries.Count; k++)
            {
                var e = Entries[FirstShown + k];
                var r = ListRow(k);
                bool chosen = FirstShown + k == Row;
                p.DrawSpriteRect(null, r, chosen ? ButtonHot : ButtonBack);
                if (chosen) Frame(p, r, Ring, 2);
                string stars = e.Fault != null ? GameTexts.Get(e.InProgress ? "MyLevels.NotPlayable" : "MyLevels.Unreadable").Replace("{0}", "", StringComparison.Ordinal).Trim()
                    : GameTexts.Get("MyLevels.Stars").Replace("{0}", e.Stars.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                      + (e.Proven ? "   " + GameTexts.Get("MyLevels.Proven") : "");
                p.DrawText(Fit(p, e.Name, 14, r.width * 0.45f), new Vector2(r.x + 8, r.y + 6), 14, Text);
                p.DrawText(Fit(p, e.File, 11, r.width * 0.25f), new Vector2(r.x + r.width * 0.47f, r.y + 7), 11, Dim);
                p.DrawText(Fit(p, stars, 12, r.width * 0.26f), new Vector2(r.xMax - 8, r.y + 7), 12, e.Fault != null ? Warn : Text, align: TextAlign.Right);
            }
            below = ListRow(Math.Min((int)ListRows, Math.Max(1, Entries.Count))).y - 4;
        }
        else
        {
            var field = new RectangleF(x, y - 44, width, 30);
            p.DrawSpriteRect(null, field, Field);
            Frame(p, field, Ring, 1);
            bool path = Showing != Window.Rename;
            string shown = Fit(p, Typed + "_", 14, width - 12, keepEnd: path);
            // the proposed text is shown chosen, as a field shows a selection
            if (Proposed && Typed.Length > 0) p.DrawSpriteRect(null, new RectangleF(x + 4, field.y + 5, p.MeasureText(shown[..^1], 14).X + 4, 20), new Color(40, 90, 160));
            p.DrawText(shown, new Vector2(x + 6, field.y + 9), 14, Text);
            p.DrawText(Fit(p, GameTexts.Get(path ? "Editor.PathHint" : "Editor.NameHint"), 11, width), new Vector2(x, field.y - 16), 11, Dim);
            below = field.y - 40;
        }
        foreach (var line in Said)
        {
            if (below < b.y + ButtonHeight + 2 * Margin + 14) { p.DrawText("…", new Vector2(x, below), 12, Warn); break; }
            p.DrawText(Fit(p, line, 12, width), new Vector2(x, below), 12, _confirm != null ? Ring : Warn);
            below -= 17;
        }
        string ok = GameTexts.Get(Showing switch
        {
            Window.Open => "Editor.Open",
            Window.Delete => "Editor.Delete",
            Window.Rename => "Editor.Rename",
            Window.Import => "Editor.Import",
            _ => "Editor.Export",
        });
        foreach (var (r, label, hint) in new[] { (OkRect(), ok, "Enter"), (CancelRect(), GameTexts.Get("Editor.Cancel"), "Esc") })
        {
            p.DrawSpriteRect(null, r, ButtonBack);
            p.DrawText(Fit(p, label, 13, r.width - 6), new Vector2(r.x + r.width / 2, r.y + 15), 13, Text, bold: true, align: TextAlign.Center);
            p.DrawText(hint, new Vector2(r.x + r.width / 2, r.y + 4), 9, Dim, align: TextAlign.Center);
        }
    }

    private static void Frame(IPainter p, RectangleF r, Color c, float w)
    {
        p.DrawSpriteRect(null, new RectangleF(r.x, r.y, r.width, w), c);
        p.DrawSpriteRect(null, new RectangleF(r.x, r.yMax - w, r.width, w), c);
        p.DrawSpriteRect(null, new RectangleF(r.x, r.y, w, r.height), c);
        p.DrawSpriteRect(null, new RectangleF(r.xMax - w, r.y, w, r.height), c);
    }
}
