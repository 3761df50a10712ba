using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// A headless game booted straight into the editor (on a level file, if given) on a data folder of its own, in English (the statuses compared
/// are the English ones, whatever the machine's language); at the end the run is shut down and what a run leaves in
/// the process (the editor's session, the settings store, the input, the language) is put back.
/// </summary>
public abstract class EditorRun : IDisposable
{
    protected readonly string _dir;
    protected readonly Runtime _runtime;
    protected readonly SteppedClock _clock = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));

    /// <param name="openLevel">A level's text the editor is started on, as `--editor FILE` starts it (the file is made in the run's folder).</param>
    protected EditorRun(string folderPrefix, string? openLevel = null)
    {
        _dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        EditorSession.Reset();
        Log.ToStandardError = false;
        var options = new LaunchOptions { Headless = true, DataDir = _dir, StateDir = _dir, Scene = EditorSession.SceneName };
        if (openLevel != null)
        {
            options.EditorFile = Path.Combine(_dir, "opened.json");
            File.WriteAllText(options.EditorFile, openLevel);
        }
        _runtime = GameLauncher.Boot(options, _clock);
        GameTexts.SetLanguage("English");
        _runtime.Scenes.LoadNow(EditorSession.SceneName);
    }

    protected LevelEditor Editor => EngineObject.FindObjectOfType<LevelEditor>()!;

    /// <summary>Runs frames of the game the way the class drives it (scripted pointer and keys, or the host alone).</summary>
    protected abstract void Frames(int n = 1);

    /// <summary>Knocks the test play's bottles to the ground and waits for its stars (three).</summary>
    protected void WinTheTestPlay()
    {
        var session = GameManager.Instance!;
        Frames(60);
        foreach (var pig in EngineObject.FindObjectsOfType<Pig>())
        {
            var body = pig.GetComponent<Rigidbody2D>()!;
            body.position = new Vector2(body.position.X + 3, -2.4f);
        }
        for (int i = 0; i < 600 && session.gameState != GameState.Won; i++) Frames();
        Assert.Equal(GameState.Won, session.gameState);
        for (int i = 0; i < 600 && EditorSession.TestPlayStars == 0; i++) Frames();
        Assert.Equal(3, EditorSession.TestPlayStars);
    }

    public void Dispose()
    {
        _runtime.Shutdown();
        EditorSession.Reset();
        StoredSettings.Store = new MemorySettings();
        Input.Reset();
        Input.SetScreenSize(1280, 720);
        GameTexts.SetLanguage("English");
        Directory.Delete(_dir, true);
        GC.SuppressFinalize(this);
    }
}
