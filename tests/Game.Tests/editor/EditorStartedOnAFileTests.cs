namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// `--editor FILE`: the file is named before the run exists and handed to it at boot, so the editor opens it (a name
/// set ahead of the boot would go with the state of no run and the editor would start on a new level). What that run
/// keeps of the editor ends with it: the next run starts on a new level.
/// </summary>
public sealed class EditorStartedOnAFileTests : EditorRun
{
    public const string Level = """{ "name": "Two on a box", "ballCount": 4, "objects": [ { "kind": "box", "position": [4.5, -2.69] }, { "kind": "bottle", "position": [4.5, -1.92] } ] }""";

    public EditorStartedOnAFileTests() : base("tallyfoss-editor-file", Level)
    {
    }

    protected override void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _runtime.RunFrame(Engine.Time.fixedDeltaTime);
    }

    [Fact]
    public void TheEditorOpensTheFileItWasStartedOnAndTheNextRunStartsOnANewLevel()
    {
        Frames();
        var doc = Editor.Document!;
        Assert.Equal("Two on a box", doc.Name);
        Assert.Equal(new[] { "box", "bottle" }, doc.Objects.Select(LevelDocument.KindOf));
        Assert.Null(EditorSession.OpenPath);
        EditorSession.Layout = doc.ToJson();
        EditorSession.SavedAs = "two.json";

        _runtime.Shutdown();
        var next = GameLauncher.Boot(new LaunchOptions { Headless = true, DataDir = _dir, StateDir = _dir, Scene = EditorSession.SceneName }, _clock);
        try
        {
            next.Scenes.LoadNow(EditorSession.SceneName);
            next.RunFrame(Engine.Time.fixedDeltaTime);
            Assert.Null(EditorSession.SavedAs);
            Assert.Empty(Editor.Document!.Objects);
        }
        finally { next.Shutdown(); }
    }
}
