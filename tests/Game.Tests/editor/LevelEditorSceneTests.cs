/*
 * Drives the level editor through simulated input and checks the results in the level document,
 * the scene and the levels folder on disk. The helpers build on one another: Drag and Key write
 * into the one shared InputFrame, then call Frames, which hands it to Input and runs the game a
 * step at a time. Screen and Cell supply the pixel positions that Drag needs. The tests mix such
 * input with direct calls on the document, and after a scene change they ask for the editor's
 * document again instead of keeping the old one.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>The editor scene driven with the pointer and keys headless, as a player drives it in the window.</summary>
public class LevelEditorSceneTests : EditorRun
{
    /// <summary>
    /// The button and pointer position stay as set from one frame to the next, while keys and
    /// scroll last a single frame. A field initializer runs before the base constructor, so Frames
    /// would find this set even if called from there.
    /// </summary>
    private readonly InputFrame _input = new();

    public LevelEditorSceneTests() : base("tallyfoss-editor")
    {
        Frames(2);
    }

    /// <summary>
    /// The state is handed to Input before keys and scroll are cleared, so keys added by a test
    /// reach only the first of the n frames. The clock moves by the same fixed step that RunFrame
    /// is given, which keeps game time independent of how fast the loop runs.
    /// </summary>
    protected override void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame(_input);
            _input.KeysDown.Clear();
            _input.ScrollDelta = 0;
            _clock.Advance(Time.fixedDeltaTime);
            _runtime.RunFrame(Time.fixedDeltaTime);
        }
    }

    /// <summary>
    /// Goes through the main camera of the moment, so a result holds only for the current scene and
    /// view; the depth is dropped.
    /// </summary>
    private static Vector2 Screen(Vector2 world)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The middle of a kind's cell on the palette, in screen pixels.</summary>
    private static Vector2 Cell(int index) => new(40, 720 - 5 - 38 * index - 19);

    /// <summary>
    /// The pointer rests on the start for a frame before the press and passes through the midpoint
    /// while held, so hover, press, movement and release fall in separate frames. Setting them all
    /// in one frame would leave no movement between press and release.
    /// </summary>
    private void Drag(Vector2 fromScreen, Vector2 toScreen)
    {
        _input.MousePosition = fromScreen;
        Frames();
        _input.LeftButton = true;
        Frames();
        _input.MousePosition = (fromScreen + toScreen) / 2;
        Frames();
        _input.MousePosition = toScreen;
        Frames();
        _input.LeftButton = false;
        Frames(2);
    }

    /// <summary>
    /// The second call runs a frame with no keys down, as the first has cleared them; without it
    /// the same key pressed twice in a row would look held.
    /// </summary>
    private void Key(Keys key, params Keys[] held)
    {
        foreach (var k in held) _input.KeysDown.Add(k);
        _input.KeysDown.Add(key);
        Frames();
        Frames();
    }

    [Fact]
    public void TheWorldPagesCreateButtonOpensTheEditorAndEscGoesBack()
    {
        // Leaves the editor scene the run starts in, so the LevelEditor found below has to come
        // from the Create button.
        _runtime.Scenes.LoadNow(GameScenes.LevelSelection);
        Frames(2);
        Assert.True(UiSystem.Instance!.Press(GameObject.Find("Create")!));
        Frames(3);
        Assert.NotNull(EngineObject.FindObjectOfType<LevelEditor>());
        Key(Keys.Escape);
        Frames(2);
        Assert.Equal(GameScenes.LevelSelection, _runtime.Scenes.activeScene!.name);
    }

    [Fact]
    public void ATestPlayIsTheRealSessionWinsNothingOfTheGamesAndComesBackToTheLayout()
    {
        var doc = Editor.Document!;
        // The look picks the world the test play borrows: 2 leads to the scene GamePlay_W2_0 and
        // to the star and unlock keys of world 2 checked at the end.
        doc.SetLook(2);
        doc.Place("platform", new Vector2(5, 0));
        doc.Place("bottle", new Vector2(4.5f, 2));
        doc.Place("bottle", new Vector2(5.5f, 2));
        var layout = doc.ToJson();
        int coins = GameManager.GetCoins();
        Key(Keys.T);
        Frames(3);
        Assert.Equal("GamePlay_W2_0", _runtime.Scenes.activeScene!.name);
        var session = GameManager.Instance!;
        // Children are compared in the order the pieces were placed, so this checks order as well
        // as kinds.
        var built = GameObject.Find("Level1")!.transform.Children.Select(c => c.gameObject.name).ToList();
        Assert.Equal(new[] { "platform", "bottle", "bottle" }, built);
        // both bottles knocked down onto the ground: the real session wins it
        WinTheTestPlay();
        session.donextlevelcall();
        Frames(3);
        Assert.Equal(EditorSession.SceneName, _runtime.Scenes.activeScene!.name);
        Assert.Equal(layout, Editor.Document!.ToJson());
        // no coins, no stars and no opened level of the world it was played in
        Frames(200);
        // Checked only after 200 further frames, so that a reward paid with a delay would show
        // too.
        Assert.Equal(coins, GameManager.GetCoins());
        Assert.False(StoredSettings.Store.HasKey(LevelSelectionHandler.StarsKey(2)));
        Assert.False(StoredSettings.Store.HasKey(LevelSelectionHandler.UnlockKey(2)));
    }

    [Fact]
    public void ProvingRunsTheCheckerBesideTheEditorAndTheSaveKeepsItsWinningScript()
    {
        var doc = Editor.Document!;
        doc.Place("platform", new Vector2(5, 0));
        doc.Place("bottle", new Vector2(4.5f, 2));
        doc.Place("bottle", new Vector2(5.5f, 2));
        Key(Keys.P);
        Assert.True(Editor.Proving);
        // the editor's frames go on while the checker searches in its own process
        var limit = DateTime.UtcNow.AddSeconds(120);
        int frames = 0;
        // Each turn runs a frame so the editor can take in the result, then sleeps to leave the
        // checker some processor time. The limit is in real time, since game time advances only
        // with the frames run here.
        while (Editor.Proving && DateTime.UtcNow < limit) { Frames(); frames++; Thread.Sleep(5); }
        Assert.True(frames > 1);
        var verdict = Editor.Verdict;
        Assert.True(verdict != null, "no verdict");
        Assert.True(verdict!["winnable"]!.GetValue<bool>());
        // The range leaves open whether one ball takes both bottles or each needs its own.
        Assert.InRange(verdict["fewestBalls"]!.GetValue<int>(), 1, 2);
        Key(Keys.S, Keys.LeftControl);
        // A second UserLevels on the same folder reads what Ctrl+S wrote to disk, not what the
        // editor holds in memory.
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        Assert.True(mine.List().Single().Proven);
        Assert.Contains(" down ", File.ReadAllText(mine.ScriptPath("my-level.json")));
        // a change after the proof is not proven
        doc.Nudge(new[] { 0 }, 1, 0);
        // No frame runs in between: the edit itself drops the verdict, so a proof does not outlive
        // the layout it was made for.
        Assert.Null(Editor.Verdict);
    }

    [Fact]
    public void MyLevelsOnTheWorldPageListsTheSavedLevelsWithTheirStarsAndOpensOne()
    {
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        var doc = new LevelDocument(new PieceShapes(LevelKinds.Load())) { Name = "High shelf" };
        doc.Place("bottle", new Vector2(0, 0));
        // Saving with a winning script is what makes the row say "proven"; script and stars are on
        // disk before the world page loads.
        string file = mine.Save(doc, winningScript: "0.5 down -5.6 -1\n");
        mine.RecordStars(file, 2);
        _runtime.Scenes.LoadNow(GameScenes.LevelSelection);
        Frames(2);
        var label = GameObject.Find("MyLevels")!.transform.Find("Row0")!.Find("Label")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("High shelf   2/3 stars   proven", label.text);
        Assert.False(GameObject.Find("MyLevels")!.transform.Find("Row1")!.gameObject.activeSelf);
        // the game's own progress knows nothing of it
        Assert.Equal(0, WorldSelectionHandler.TotalStarsforworld(0));
        Assert.True(UiSystem.Instance!.Press(GameObject.Find("MyLevels")!.transform.Find("Row0")!.gameObject));
        Frames(3);
        Assert.Equal(doc.ToJson(), Editor.Document!.ToJson());
        Assert.Equal(file, EditorSession.SavedAs);
    }

    [Fact]
    public void APlatformAndTwoBottlesDraggedFromThePaletteStandBuiltAndSave()
    {
        var kinds = LevelKinds.Load().KindNames.ToList();
        // The cell index is the kind's place in KindNames. Cell 0 has its middle at y = 720 - 5 -
        // 19 = 696, and each further one lies 38 pixels lower.
        Drag(Cell(kinds.IndexOf("platform")), Screen(new Vector2(5, 0)));
        Drag(Cell(kinds.IndexOf("bottle")), Screen(new Vector2(4.5f, 2)));
        Drag(Cell(kinds.IndexOf("bottle")), Screen(new Vector2(5.5f, 2)));
        var doc = Editor.Document!;
        Assert.Equal(new[] { "platform", "bottle", "bottle" }, doc.Objects.Select(LevelDocument.KindOf));
        // The bottles were released at y = 2 but stand at 0.67: with resting on, a dropped piece
        // is set down on what lies below it.
        Assert.All(doc.Objects.Skip(1), b => Assert.Equal(0.67f, LevelDocument.PositionOf(b).Y, 2));
        Assert.Empty(Editor.Issues);
        // the pieces stand built in the scene, drawn where the level has them
        var built = GameObject.Find("EditorPieces")!.transform.Children.ToList();
        Assert.Equal(3, built.Count);
        var bottle = built[2].gameObject.GetComponentInChildren<SpriteRenderer>()!;
        Assert.True(bottle.isVisible);
        Assert.Equal(new Vector2(5.5f, 0.67f), new Vector2(bottle.transform.position.X, bottle.transform.position.Y));

        // with resting off (H), dragged off into the air: the live checks mark it; back with Ctrl+Z, again with Ctrl+Y
        Key(Keys.H);
        // The grab is 0.03 above the bottle's middle and the drag adds (3, 2), so the piece ends
        // at 0.67 + 2 = 2.67: it keeps its offset from the pointer instead of jumping to it.
        Drag(Screen(new Vector2(5.5f, 0.7f)), Screen(new Vector2(8.5f, 2.7f)));
        Assert.Equal(new Vector2(8.5f, 2.67f), LevelDocument.PositionOf(doc.Objects[2]));
        Assert.Contains(Editor.Issues, i => i.Object == 2 && i.Message.Contains("touches nothing"));
        Key(Keys.Z, Keys.LeftControl);
        Assert.Equal(5.5f, LevelDocument.PositionOf(doc.Objects[2]).X, 2);
        // Redo and then undo leaves the bottle back on the platform, which is the layout that gets
        // saved.
        Key(Keys.Y, Keys.LeftControl);
        Key(Keys.Z, Keys.LeftControl);
        Key(Keys.S, Keys.LeftControl);
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        Assert.Equal(new[] { "my-level.json" }, mine.List().Select(e => e.File));
        Assert.Equal(doc.ToJson(), mine.Read("my-level.json"));
    }

    [Fact]
    public void EveryKindOfThePaletteCanBeDraggedOutIncludingThoseOfItsThirdColumn()
    {
        var kinds = LevelKinds.Load().KindNames.ToList();
        // 710 / 38 gives 18 whole rows, so a third column begins with the 37th kind.
        int rows = (720 - 10) / 38;
        Assert.True(kinds.Count > 2 * rows, "the palette fits two columns: this test has nothing to look at");
        // the last kind, in the palette's last column
        int k = kinds.Count - 1;
        // Columns fill from top to bottom: index 40 would be column 40 / 18 = 2 and row 40 % 18 =
        // 4, giving the point (208, 544).
        var cell = new Vector2(k / rows * 84 + 40, 720 - 5 - 38 * (k % rows) - 19);
        Drag(cell, Screen(new Vector2(6, 2)));
        Assert.Equal(new[] { kinds[k] }, Editor.Document!.Objects.Select(LevelDocument.KindOf));
    }
}
