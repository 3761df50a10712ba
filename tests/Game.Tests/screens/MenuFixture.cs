using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// The game's menu scenes from content/, headless: a fresh runtime with the interface system,
/// in-memory stored settings, placeholder sprites by name, and every gameplay scene name standing for a
/// scene (the content's own, or an empty one where it has none, so a level press can be followed to the
/// scene it loads). With <c>gameplayInGame</c> only the names it accepts exist; with <c>realGameplay</c>
/// only the gameplay scenes the content has.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public Runtime Runtime { get; }
    public SteppedClock Clock { get; }
    public MemorySettings Settings { get; } = new();
    public UiSystem Ui { get; }
    public List<string> Errors { get; } = new();

    private readonly Action<LogLevel, string> _sink;
    private readonly Func<Type, string, object?>? _oldResolver;
    private readonly ISettings _oldStore;

    public MenuFixture(string language = "English", bool realGameplay = false, Func<string, bool>? gameplayInGame = null, DateTime? utcStart = null)
    {
        Clock = new SteppedClock(utcStart);
        _oldStore = StoredSettings.Store;
        StoredSettings.Store = Settings;
        Application.systemLanguage = language;
        GameTexts.Load();
        Log.Enabled = true;
        Log.ToStandardError = false;
        _sink = (level, line) => { if (level != LogLevel.Info) Errors.Add(line); };
        Log.LineWritten += _sink;

        _oldResolver = SceneLoader.AssetResolver;
        var content = new ContentStore(ContentPaths.Root);
        SceneLoader.AssetResolver = (type, name) => type == typeof(Sprite) ? new Sprite(name, new Vector2(100, 100)) : content.Load(type, name);
        SceneLoader.Shared.ClearCache();
        ComponentTypes.Register(typeof(GameLauncher).Assembly);

        Runtime = new Runtime(Clock);
        Input.SetScreenSize(1280, 720);
        Ui = UiSystem.Install(Runtime, drawOverlay: false);
        Runtime.Scenes.Source = realGameplay ? GameScenes.CreateSource() : new WithEmptyGameplay(GameScenes.CreateSource(), gameplayInGame ?? (_ => true));
        Runtime.Scenes.LoadEmpty("Test");
    }

    public Scene Load(string scene) => Runtime.Scenes.LoadNow(scene);

    public string ActiveScene => Runtime.Scenes.activeScene?.name ?? "";

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(Time.fixedDeltaTime);
            Runtime.RunFrame(Time.fixedDeltaTime);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Time.fixedDeltaTime));

    public GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    /// <summary>Presses a button or toggle as a click would; false when it did nothing.</summary>
    public bool Press(string path) => Ui.Press(Find(path));

    public bool Press(GameObject go) => Ui.Press(go);

    public T Component<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public void Dispose()
    {
        Log.LineWritten -= _sink;
        Ui.Dispose();
        Runtime.Shutdown();
        SceneLoader.AssetResolver = _oldResolver;
        SceneLoader.Shared.ClearCache();
        StoredSettings.Store = _oldStore;
        Log.Enabled = true;
        Application.systemLanguage = "English";
        GameTexts.Load();
        // tests that try other window sizes leave the headless size behind them
        Input.SetScreenSize(1280, 720);
    }

    /// <summary>The game's scenes, with the gameplay scene names <c>inGame</c> accepts standing for a scene (empty where the content has none).</summary>
    private sealed class WithEmptyGameplay : ISceneSource
    {
        private readonly DataSceneSource _inner;
        private readonly Func<string, bool> _inGame;

        public WithEmptyGameplay(DataSceneSource inner, Func<string, bool> inGame)
        {
            _inner = inner;
            _inGame = inGame;
        }

        public IReadOnlyList<string> BuildOrder => _inner.BuildOrder;

        private bool IsGameplay(string name) => GameScenes.ParseGameplayName(name) != null;

        public bool Exists(string name) => IsGameplay(name) ? _inGame(name) : _inner.Exists(name);

        public void Build(Scene scene)
        {
            if (IsGameplay(scene.name) && !_inner.Exists(scene.name)) return;
            _inner.Build(scene);
        }
    }
}
