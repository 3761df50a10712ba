using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// The editor's file area driven headless with keys, typed text and clicks as a player drives it: open, rename, delete,
/// import and export meeting save, test play and the world page's "My levels" card.
/// </summary>
public class EditorFilesTests : EditorRun
{
    private readonly InputFrame _input = new();

    public EditorFilesTests() : base("tallyfoss-editorfiles")
    {
        Frames(2);
    }

    private EditorFiles Files => Editor.Files!;

    private UserLevels Mine => new(Path.Combine(_dir, "levels"));

    protected override void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame(_input);
            _input.KeysDown.Clear();
            _input.TypedText = "";
            _input.ScrollDelta = 0;
            _clock.Advance(Time.fixedDeltaTime);
            _runtime.RunFrame(Time.fixedDeltaTime);
        }
    }

    private void Key(Keys key, params Keys[] held)
    {
        foreach (var k in held) _input.KeysDown.Add(k);
        _input.KeysDown.Add(key);
        Frames();
        Frames();
    }

    /// <summary>Clears the window's field and types a text into it, then presses Enter.</summary>
    private void TypeAndEnter(string text)
    {
        Key(Keys.U, Keys.LeftControl);
        _input.TypedText = text;
        Frames();
        Key(Keys.Enter);
    }

    private static void Build(LevelDocument doc, string name)
    {
        doc.SetName(name);
        doc.SetLook(2);
        doc.Place("platform", new Vector2(5, 0));
        doc.Place("bottle", new Vector2(4.5f, 2));
        doc.Place("bottle", new Vector2(5.5f, 2));
    }

    /// <summary>Every file of the player's levels folder with its text: what "changes nothing" compares.</summary>
    private Dictionary<string, string> Folder()
        => Directory.Exists(Mine.Folder) ? Directory.GetFiles(Mine.Folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllText) : new();

    [Fact]
    public void ARenamedLevelIsTestPlayedAndComesBackUnderItsNewFileWithItsStars()
    {
        Build(Editor.Document!, "Two bottles");
        Key(Keys.S, Keys.LeftControl);
        Assert.Equal("two-bottles.json", EditorSession.SavedAs);

        Key(Keys.F2);
        Assert.Equal(EditorFiles.Window.Rename, Files.Showing);
        Assert.Equal("Two bottles", Files.Typed);
        // the proposed name is replaced by what is typed, as a chosen text would be; End keeps it to add to
        _input.TypedText = "Shelf";
        Frames();
        Assert.Equal("Shelf", Files.Typed);
        Key(Keys.Escape);
        Key(Keys.F2);
        Key(Keys.End);
        _input.TypedText = " II";
        Frames();
        Assert.Equal("Two bottles II", Files.Typed);
        // typed keys go to the field, not to the editor (T would start a test play, Delete would delete pieces)
        TypeAndEnter("High shelf: take two");
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal("high-shelf-take-two.json", EditorSession.SavedAs);
        Assert.Equal(new[] { "high-shelf-take-two.json" }, Mine.List().Select(e => e.File));
        Assert.Equal("High shelf: take two", Mine.List().Single().Name);
        Assert.Equal(3, Editor.Document!.Objects.Count);
        Assert.Equal(Mine.Read("high-shelf-take-two.json"), Editor.Document.ToJson());

        Key(Keys.T);
        Frames(3);
        Assert.Equal("GamePlay_W2_0", _runtime.Scenes.activeScene!.name);
        WinTheTestPlay();
        GameManager.Instance!.GoBack();
        Frames(3);
        Assert.Equal(EditorSession.SceneName, _runtime.Scenes.activeScene!.name);
        Assert.Equal("High shelf: take two", Editor.Document!.Name);
        Assert.Equal("high-shelf-take-two.json", EditorSession.SavedAs);
        // the stars went to the renamed file, and Ctrl+S saves over it, not a new one
        Assert.Equal(3, Mine.List().Single().Stars);
        Key(Keys.S, Keys.LeftControl);
        Assert.Equal(new[] { "high-shelf-take-two.json" }, Mine.List().Select(e => e.File));
    }

    [Fact]
    public void DeletingAsksFirstAndDeletingTheOpenLevelLeavesANewEmptyOne()
    {
        var doc = Editor.Document!;
        Build(doc, "Kept");
        Key(Keys.S, Keys.LeftControl);
        EditorSession.SavedAs = null;
        doc.SetName("Doomed");
        Key(Keys.S, Keys.LeftControl);
        Mine.RecordStars("doomed.json", 2);
        Assert.Equal(new[] { "doomed.json", "kept.json" }, Mine.List().Select(e => e.File));

        // the list opens on the open level; Enter asks, Esc keeps it
        Key(Keys.Delete, Keys.LeftControl);
        Assert.Equal(EditorFiles.Window.Delete, Files.Showing);
        Assert.Equal("doomed.json", Files.Entries[Files.Row].File);
        Key(Keys.Enter);
        Assert.Contains("Doomed", Files.Said.Single());
        Assert.Equal(2, Mine.List().Count);
        Key(Keys.Escape);
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal(2, Mine.List().Count);
        Assert.Equal(3, doc.Objects.Count);

        Key(Keys.Delete, Keys.LeftControl);
        Key(Keys.Enter);
        Key(Keys.Enter);
        Assert.Equal(new[] { "kept.json" }, Mine.List().Select(e => e.File));
        Assert.Equal(new[] { "kept.json", UserLevels.StarsFile }, Folder().Keys.Order());
        Assert.DoesNotContain("doomed", File.ReadAllText(Path.Combine(Mine.Folder, UserLevels.StarsFile)));
        Assert.Null(EditorSession.SavedAs);
        Assert.Empty(doc.Objects);
        Assert.False(doc.CanUndo);
        Assert.Equal(new LevelDocument(doc.Shapes).ToJson(), doc.ToJson());
        // the new level saves as a new file, beside the one kept
        Editor.Document!.Place("bottle", new Vector2(5, 0));
        Key(Keys.S, Keys.LeftControl);
        Assert.Equal(new[] { "kept.json", "my-level.json" }, Mine.List().Select(e => e.File));

        // another level than the open one goes, and the open level stays as it is; from the open list, with Delete on its row
        Key(Keys.O, Keys.LeftControl);
        Files.Choose(Files.Entries.FindIndex(e => e.File == "kept.json"));
        Key(Keys.Delete);
        Assert.Equal(EditorFiles.Window.Delete, Files.Showing);
        Key(Keys.Enter);
        Assert.Equal(new[] { "my-level.json" }, Mine.List().Select(e => e.File));
        Assert.Equal("my-level.json", EditorSession.SavedAs);
        Assert.Single(Editor.Document!.Objects);
    }

    [Fact]
    public void OpeningAnotherLevelAsksBeforeLeavingUnsavedChanges()
    {
        var doc = Editor.Document!;
        Build(doc, "First");
        Key(Keys.S, Keys.LeftControl);
        EditorSession.SavedAs = null;
        doc.SetName("Second");
        doc.Nudge(new[] { 0 }, 1, 0);
        Key(Keys.S, Keys.LeftControl);
        doc.Nudge(new[] { 0 }, 1, 0);
        string unsaved = doc.ToJson();

        Key(Keys.O, Keys.LeftControl);
        Assert.Equal("second.json", Files.Entries[Files.Row].File);
        Key(Keys.Up);
        Assert.Equal("first.json", Files.Entries[Files.Row].File);
        Key(Keys.Enter);
        Assert.Equal(EditorFiles.Window.Open, Files.Showing);
        Assert.Contains("Second", Files.Said.Single());
        Assert.Equal(unsaved, doc.ToJson());
        Key(Keys.Enter);
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal(Mine.Read("first.json"), doc.ToJson());
        Assert.Equal("first.json", EditorSession.SavedAs);
        Assert.Empty(Editor.Selection);
    }

    [Fact]
    public void ALevelSavedBeforeItCanBePlayedIsRenamedOpenedAndTakenBackAsItWas()
    {
        // a platform and no bottle yet: saved as it is, though the loader would not play it
        var doc = Editor.Document!;
        doc.Place("platform", new Vector2(5, 0));
        doc.SetBallCount(5);
        Key(Keys.S, Keys.LeftControl);
        string half = doc.ToJson();
        Key(Keys.F2);
        TypeAndEnter("Half done");
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal("half-done.json", EditorSession.SavedAs);
        Assert.Equal(half.Replace("My level", "Half done"), Mine.Read("half-done.json"));

        // listed as a level being made, not as a file that cannot be read
        var listed = Mine.List().Single();
        Assert.Equal(("Half done", true), (listed.Name, listed.InProgress));
        doc.Clear();
        EditorSession.SavedAs = null;
        Key(Keys.O, Keys.LeftControl);
        Key(Keys.Enter);
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal(Mine.Read("half-done.json"), doc.ToJson());
        Assert.Contains(Editor.Issues, i => i.Message.Contains("bottle"));
        // leaving the editor and coming back keeps it too
        Key(Keys.Escape);
        Frames(2);
        _runtime.Scenes.LoadNow(EditorSession.SceneName);
        Frames(2);
        Assert.Equal(Mine.Read("half-done.json"), Editor.Document!.ToJson());
    }

    /// <summary>A level file with three faults in three places: an unknown kind, a ball count out of range, a position far away.</summary>
    private const string ThreeFaults = """
        {
          "name": "Broken gift",
          "ballCount": 40,
          "objects": [
            { "kind": "crate", "position": [1, 0] },
            { "kind": "bottle", "position": [9000, 0] },
            { "kind": "bottle", "position": [2, -2.5] }
          ]
        }
        """;

    [Fact]
    public void AnImportWithFaultsListsThemAllAndChangesNothing()
    {
        var doc = Editor.Document!;
        Build(doc, "Mine");
        Key(Keys.S, Keys.LeftControl);
        var before = Folder();
        string layout = doc.ToJson();
        var broken = Path.Combine(_dir, "broken.json");
        File.WriteAllText(broken, ThreeFaults);

        Key(Keys.I, Keys.LeftControl);
        Assert.Equal(EditorFiles.Window.Import, Files.Showing);
        TypeAndEnter(broken);
        Assert.Equal(EditorFiles.Window.Import, Files.Showing);
        var said = string.Join("\n", Files.Said);
        Assert.Contains("broken.json cannot be imported (3 fault(s))", said);
        Assert.Contains("ballCount", said);
        Assert.Contains("objects[0]", said);
        Assert.Contains("unknown kind 'crate'", said);
        Assert.Contains("objects[1].position", said);
        Assert.Equal(before, Folder());
        Assert.Equal(layout, doc.ToJson());
        Assert.Equal("mine.json", EditorSession.SavedAs);
        // what was typed stays, to be mended
        Assert.Equal(broken, Files.Typed);
    }

    // what stands at the typed path; a piece of the refusal said
    public static TheoryData<string, string> Refused => new()
    {
        { "a folder", "is a folder" },
        { "a pipe", "is a pipe or a device" },
        { "a link to /dev/zero", "is a pipe or a device" },
        { "a 2 MB file", "is larger than 1 MB" },
        { "nothing", "There is no file" },
        { "a file of bytes that are no text", "not UTF-8 text" },
    };

    private string Make(string what)
    {
        string path = Path.Combine(_dir, "outside", "thing.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", [path])) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
                break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a 2 MB file": File.WriteAllText(path, "{\"name\": \"" + new string('x', 2 << 20) + "\"}"); break;
            case "a file of bytes that are no text": File.WriteAllBytes(path, [0x7b, 0xff, 0xfe, 0x7d]); break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnImportFromAPathThatHoldsNoLevelFileIsRefusedWithItsReason(string what, string reason)
    {
        string path = Make(what);
        Key(Keys.I, Keys.LeftControl);
        // pasted as a file manager copies it: the address of the file, on a line of its own
        Application.clipboard = new Uri(path).AbsoluteUri + "\n";
        Key(Keys.V, Keys.LeftControl);
        Assert.Equal(new Uri(path).AbsoluteUri, Files.Typed);
        var clock = Stopwatch.StartNew();
        Key(Keys.Enter);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the import waited on what stands at the path");
        Assert.Contains(reason, string.Join("\n", Files.Said));
        Assert.Equal(EditorFiles.Window.Import, Files.Showing);
        Assert.Empty(Folder());
    }

    [Fact]
    public void AnExportedLevelImportsAsTheSameLevelAndCarriesItsWinningScript()
    {
        var doc = Editor.Document!;
        Build(doc, "Gift");
        doc.SetBallCount(4);
        // saved as proven, as a proof's save keeps it
        EditorSession.SavedAs = Mine.Save(doc, winningScript: "0.5 down -5.6 -1\n");
        string level = doc.ToJson();
        var target = Path.Combine(_dir, "out", "gift for ana.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);

        Key(Keys.E, Keys.LeftControl);
        Assert.Equal(EditorFiles.Window.Export, Files.Showing);
        // quoted and with a relative step, as pasted from a shell
        TypeAndEnter("'" + Path.Combine(_dir, "out", "..", "out", "gift for ana.json") + "'");
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal(level, File.ReadAllText(target));
        Assert.Equal("0.5 down -5.6 -1\n", File.ReadAllText(Path.Combine(_dir, "out", "gift for ana.win.txt")));
        Assert.Contains("winning throw", Editor.Status);
        // the game's own level format: the loader takes it as it takes content/levels
        Assert.Equal(4, LevelFile.Read(target, doc.Shapes.Kinds).BallCount);

        // gone from My levels, then back from the exported file
        Key(Keys.Delete, Keys.LeftControl);
        Key(Keys.Enter);
        Key(Keys.Enter);
        Assert.Empty(Mine.List());
        Key(Keys.I, Keys.LeftControl);
        TypeAndEnter(target);
        Assert.Equal(EditorFiles.Window.None, Files.Showing);
        Assert.Equal("gift.json", EditorSession.SavedAs);
        Assert.Equal(level, Editor.Document!.ToJson());
        Assert.Equal(level, Mine.Read("gift.json"));

        // exporting again over it asks first; a change since the proof drops the script beside it
        Editor.Document.Nudge(new[] { 0 }, 1, 0);
        Key(Keys.E, Keys.LeftControl);
        TypeAndEnter(target);
        Assert.Equal(EditorFiles.Window.Export, Files.Showing);
        Assert.Contains("already exists", Files.Said.Single());
        Assert.Equal(level, File.ReadAllText(target));
        Key(Keys.Enter);
        Assert.Equal(Editor.Document.ToJson(), File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_dir, "out", "gift for ana.win.txt")));
        // a file name typed without its extension gets the level files' own
        Key(Keys.E, Keys.LeftControl);
        TypeAndEnter(Path.Combine(_dir, "out", "bare"));
        Assert.Equal(Editor.Document.ToJson(), File.ReadAllText(Path.Combine(_dir, "out", "bare.json")));
    }

    // what the export is pointed at; a piece of the refusal said
    public static TheoryData<string, string> RefusedTargets => new()
    {
        { "a folder", "is a folder" },
        { "a pipe", "is a pipe or a device" },
        { "a link to /dev/zero", "is a pipe or a device" },
        { "a name of 300 letters", "too long" },
        { "a file under a file", "is a file" },
        { "a folder no one may write in", "cannot write" },
    };

    [Theory]
    [MemberData(nameof(RefusedTargets))]
    public void AnExportToAPlaceNoLevelFileCanGoIsRefusedWithItsReason(string what, string reason)
    {
        Build(Editor.Document!, "Gift");
        string path = what switch
        {
            "a name of 300 letters" => Path.Combine(_dir, new string('a', 300) + ".json"),
            "a file under a file" => Path.Combine(Make("nothing") + "x", "gift.json"),
            // not even root makes files in /proc
            "a folder no one may write in" => "/proc/tallyfoss-gift.json",
            _ => Make(what),
        };
        if (what == "a file under a file") File.WriteAllText(Path.GetDirectoryName(path)!, "a file");
        Key(Keys.E, Keys.LeftControl);
        TypeAndEnter(path);
        Assert.Equal(EditorFiles.Window.Export, Files.Showing);
        Assert.Contains(reason, string.Join("\n", Files.Said));
        if (what is "a pipe" or "a link to /dev/zero")
            Assert.True(RegularFile.IsSpecial(path), "what stood there was replaced");
        if (what == "a folder") Assert.Empty(Directory.GetFileSystemEntries(path));
    }

    [Fact]
    public void TwoLevelsGivenTheSameNameKeepTwoFilesAndTheirNames()
    {
        var doc = Editor.Document!;
        Build(doc, "Shelf");
        Key(Keys.S, Keys.LeftControl);
        EditorSession.SavedAs = null;
        doc.SetName("Another");
        Key(Keys.S, Keys.LeftControl);
        Assert.Equal("another.json", EditorSession.SavedAs);
        // renamed to the other's name: a file of its own, the name as typed
        Key(Keys.F2);
        TypeAndEnter("SHELF");
        Assert.Equal("shelf-2.json", EditorSession.SavedAs);
        Assert.Equal(new[] { ("shelf-2.json", "SHELF"), ("shelf.json", "Shelf") }, Mine.List().Select(e => (e.File, e.Name)));
        // renamed again to a name it already has a file for: it keeps that file
        Key(Keys.F2);
        TypeAndEnter("Shelf ");
        Assert.Equal("shelf-2.json", EditorSession.SavedAs);
        Assert.Equal(new[] { ("shelf-2.json", "Shelf"), ("shelf.json", "Shelf") }, Mine.List().Select(e => (e.File, e.Name)));
        // a name of nothing but punctuation is refused and keeps the window open
        Key(Keys.F2);
        TypeAndEnter(" .. / ");
        Assert.Equal(EditorFiles.Window.Rename, Files.Showing);
        Assert.Contains("letter or digit", Files.Said.Single());
        Key(Keys.Escape);
        Assert.Equal("Shelf", Editor.Document!.Name);
    }

    [Fact]
    public void TheFileAreasButtonsAnswerTheMouseAndItsWindowKeepsClicksOffThePlayfield()
    {
        var doc = Editor.Document!;
        Build(doc, "Clicked");
        var rename = EditorFiles.ButtonRect(1, Input.screenWidth - LevelEditor.PanelWidth).center;
        _input.MousePosition = rename;
        Frames();
        _input.LeftButton = true;
        Frames();
        _input.LeftButton = false;
        Frames();
        Assert.Equal(EditorFiles.Window.Rename, Files.Showing);
        // a click on the playfield behind the window places and selects nothing
        var camera = Camera.main!.WorldToScreenPoint(new Vector3(5, 0, 0));
        _input.MousePosition = new Vector2(camera.X, camera.Y);
        _input.LeftButton = true;
        Frames();
        _input.LeftButton = false;
        Frames();
        Assert.Empty(Editor.Selection);
        Assert.Equal(EditorFiles.Window.Rename, Files.Showing);
        var save = EditorFiles.ButtonRect(5, Input.screenWidth - LevelEditor.PanelWidth).center;
        Key(Keys.Escape);
        _input.MousePosition = save;
        _input.LeftButton = true;
        Frames();
        _input.LeftButton = false;
        Frames();
        Assert.Equal("clicked.json", EditorSession.SavedAs);
        Assert.Equal(doc.ToJson(), Mine.Read("clicked.json"));
    }

    [Fact]
    public void MyLevelsPlaysALevelInTheRealGameKeepsItsStarsAndSpeaksThePlayersLanguage()
    {
        Build(Editor.Document!, "Card play");
        Key(Keys.S, Keys.LeftControl);
        GameTexts.SetLanguage("French");
        _runtime.Scenes.LoadNow(GameScenes.LevelSelection);
        Frames(2);
        var card = GameObject.Find("MyLevels")!.transform;
        Text Label(Transform t) => t.Find("Label")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Créer", Label(GameObject.Find("Create")!.transform).text);
        Assert.Equal("Mes niveaux (1)", card.Find("Title")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal("Card play   0/3 étoiles", Label(card.Find("Row0")!).text);
        // a level begun in French is named in French
        Assert.Equal("Mon niveau", new LevelDocument(new PieceShapes(LevelKinds.Load())).Name);
        Assert.Equal("Jouer", Label(card.Find("Row0")!.Find("Play")!).text);
        Assert.False(card.Find("Row1")!.gameObject.activeSelf);

        Assert.True(UiSystem.Instance!.Press(card.Find("Row0")!.Find("Play")!.gameObject));
        Frames(3);
        Assert.Equal("GamePlay_W2_0", _runtime.Scenes.activeScene!.name);
        WinTheTestPlay();
        GameManager.Instance!.donextlevelcall();
        Frames(3);
        Assert.Equal(GameScenes.LevelSelection, _runtime.Scenes.activeScene!.name);
        Assert.Equal(3, Mine.List().Single().Stars);
        Assert.Equal("Card play   3/3 étoiles", Label(GameObject.Find("MyLevels")!.transform.Find("Row0")!).text);
        // the game's own progress knows nothing of it
        Assert.False(StoredSettings.Store.HasKey(LevelSelectionHandler.StarsKey(2)));
        Assert.False(EditorSession.TestPlaying);
    }
}
