using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.session;

/// <summary>
/// A fresh runtime (and with it a fresh run of the game's state) with physics and in-memory settings, and a small gameplay scene built in code: camera, ground, slingshot, ball group, five
/// layouts (the chosen one with its bottles on a shelf), the level screen's panels and the sound
/// handler. The pointer is scripted through <see cref="Press"/>, <see cref="MoveTo"/> and <see cref="Release"/>.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const string SceneName = "GamePlay_W0_0";
    public const float ThrowSpeed = 10f;

    public Runtime Runtime { get; }
    /// <summary>
    /// Starts at a fixed moment and moves only in Frames, so results do not depend on the machine's
    /// clock.
    /// </summary>
    public SteppedClock Clock { get; } = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
    public MemorySettings Settings { get; } = new();
    /// <summary>
    /// Filled by the log listener with lines above Info level, except those about missing
    /// templates. A test can assert that it is empty.
    /// </summary>
    public List<string> Errors { get; } = new();

    /// <summary>Bottles of the chosen layout: their x positions on the shelf.</summary>
    public float[] BottleXs = { 6f, 7f, 8f };

    /// <summary>Balls created for each level.</summary>
    public int Balls = 4;

    /// <summary>Builds more objects into the chosen layout (blocks, hazards, a timer) before the scene starts.</summary>
    public Action<Scene, Transform>? Layout;

    /// <summary>The sprites the slingshot shows per ball type, by type name.</summary>
    public static Sprite Skin(SlingShot.BallType type) => s_skins[(int)type];

    /// <summary>
    /// Skin indexes this array by enum value. Enum.GetNames orders names by value, so the two agree
    /// only while the BallType values run from 0 without gaps. The sprites are shared static
    /// objects, which lets tests compare them with Assert.Same.
    /// </summary>
    private static readonly Sprite[] s_skins = Enum.GetNames<SlingShot.BallType>().Select(n => new Sprite("ball_" + n, new Vector2(64, 64))).ToArray();

    private readonly InputFrame _pointer = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly Func<Type, string, object?>? _oldResolver;

    public GameFixture()
    {
        // a new runtime is a new run: the game's state (GameRun), input and clock start fresh with it
        Runtime = new Runtime(Clock);
        Input.SetScreenSize(1280, 720);
        StoredSettings.Store = Settings;
        // what earlier tests heard and sent is kept process-wide; the tests here read only their own
        AudioSource.History.Clear();
        AnalyticsRecorder.Clear();
        AnalyticsRecorder.Open(null);
        // the flame and sling-blast effects are content templates this scene does not carry
        _sink = (level, line) => { if (level != LogLevel.Info && !line.Contains("there is no template")) Errors.Add(line); };
        Log.LineWritten += _sink;
        Log.ToStandardError = false;
        // the menus come first, as in the game's build order (the gameplay scene is build index 3)
        var source = new CodeSceneSource().Add(GameScenes.Splash, _ => { }).Add(GameScenes.MainMenu, _ => { }).Add(GameScenes.LevelSelection, _ => { }).Add(SceneName, BuildScene);
        Runtime.Scenes.Source = source;
        // the game's art and sounds from content/, as a start of the game resolves them: not whatever
        // resolver an earlier test left behind, so the fixture plays the same first or after others
        _oldResolver = SceneLoader.AssetResolver;
        var content = new ContentStore(ContentPaths.Root);
        SceneLoader.AssetResolver = content.Load;
    }

    /// <summary>Loads the gameplay scene for a level of world 0 (or the world given).</summary>
    public GameManager Load(int level = 0, int world = 0)
    {
        // Level and world are set before LoadNow because BuildScene reads the level to choose
        // which layout gets the bottles.
        Global.CurrentLeveltoPlay = level;
        WorldSelectionHandler.worldSelected = world;
        Runtime.Scenes.LoadNow(SceneName);
        return GameManager.Instance!;
    }

    /// <summary>
    /// Null until Load has run, since the constructor clears the instance. Sling and the throw
    /// helpers depend on it as well.
    /// </summary>
    public GameManager Session => GameManager.Instance!;

    public SlingShot Sling => Session.slingShot!;

    /// <summary>Runs frames of one fixed step each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // Held keys are added again for each frame because KeysDown is emptied below. A key
            // added by Key is therefore down for one frame only.
            _pointer.KeysDown.UnionWith(Held);
            Input.BeginFrame(_pointer);
            _pointer.KeysDown.Clear();
            _pointer.ScrollDelta = 0;
            // Clock and runtime advance by the same step, so code that reads the time of day
            // agrees with code that counts frame time.
            Clock.Advance(Time.fixedDeltaTime);
            Runtime.RunFrame(Time.fixedDeltaTime);
        }
    }

    /// <summary>
    /// Rounds to whole steps, so a quotient just under a whole number does not lose a frame. With a
    /// step of 0.02 s, for example, 2.1 s gives 105 frames.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Time.fixedDeltaTime));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="limit"/> seconds.</summary>
    public void Until(Func<bool> condition, float limit = 10f, string what = "condition")
    {
        int max = (int)(limit / Time.fixedDeltaTime);
        for (int i = 0; i < max; i++)
        {
            // Tested before each frame, so a condition that already holds costs no game time.
            if (condition()) return;
            Frames();
        }
        Assert.Fail($"{what} not reached within {limit} s");
    }

    /// <summary>
    /// The first frame sees the key down and the second sees it up again, unless it is also in
    /// Held.
    /// </summary>
    public void Key(Microsoft.Xna.Framework.Input.Keys key) { _pointer.KeysDown.Add(key); Frames(2); }

    /// <summary>Keys held down in every frame until taken out again.</summary>
    public HashSet<Microsoft.Xna.Framework.Input.Keys> Held { get; } = new();

    /// <summary>The gamepad as the next frames see it (kept until changed).</summary>
    public GamePadFrame Pad => _pointer.Pad;

    /// <summary>
    /// The scroll lasts one frame, since Frames sets ScrollDelta back to 0.
    /// </summary>
    public void Wheel(float notches) { _pointer.ScrollDelta = notches; Frames(); }

    /// <summary>
    /// Converts through the main camera as it stands at the time of the call, so a loaded scene is
    /// required and a point is only right for the current camera position and zoom.
    /// </summary>
    private Vector2 Screen(Vector2 world)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The button stays down through later frames until Release, which is what turns MoveTo into a
    /// drag.
    /// </summary>
    public void Press(Vector2 world) { _pointer.MousePosition = Screen(world); _pointer.LeftButton = true; Frames(); }

    public void MoveTo(Vector2 world) { _pointer.MousePosition = Screen(world); Frames(); }

    public void Release() { _pointer.LeftButton = false; Frames(); }

    /// <summary>Waits for a ball on the slingshot, then drags by <paramref name="pull"/> world units and lets go.</summary>
    public void Throw(Vector2 pull, Action? beforeRelease = null)
    {
        // Waits on all four conditions, because a ball may be present while the game or the
        // slingshot is not ready to take a drag.
        Until(() => Session.gameState == GameState.Playing && Sling.enabled && Sling.slingShootState == SlingshotState.Idle && Sling.birdToThrow, what: "ball on the slingshot");
        // The drag begins at a fixed world point, not at the ball, which waits at (-4, -1). A pull
        // of (-1.5, -1.8) moves the pointer from (0, 2) through (-0.75, 1.1) to (-1.5, 0.2).
        var start = new Vector2(0, 2);
        Press(start);
        MoveTo(start + pull * 0.5f);
        MoveTo(start + pull);
        // Runs at full stretch with the button still down, the moment to inspect the aim or change
        // the ball.
        beforeRelease?.Invoke();
        Release();
    }

    /// <summary>Takes the shelf away so every bottle falls to the ground.</summary>
    public void DropBottles() => EngineObject.Destroy(GameObject.Find("Shelf"));

    // ---- the scene -----------------------------------------------------------------------

    public static Vector3 WaitPosition = new(-4, -1, 0);

    /// <summary>
    /// Called by the scene source on each load, so it sees the values the fixture's public fields
    /// have then. Changing them after Load has no effect until the next one.
    /// </summary>
    private void BuildScene(Scene scene)
    {
        var cam = SceneBuilder.Object(scene, "Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        SceneBuilder.Add<Camera>(cam).orthographicSize = 5;
        SceneBuilder.Add<CameraFollow>(cam);
        SceneBuilder.Add<ZoomInOut>(cam);
        SceneBuilder.Add<CameraShaker>(cam);

        var ground = SceneBuilder.Object(scene, "Ground");
        ground.tag = "ground";
        ground.transform.position = new Vector3(0, -4, 0);
        SceneBuilder.Add<BoxCollider2D>(ground).size = new Vector2(200, 1);

        var slingGo = SceneBuilder.Object(scene, "SlingShot");
        var sling = SceneBuilder.Add<SlingShot>(slingGo);
        sling.throwSpeed = ThrowSpeed;
        // Positions are local to the parent, which is the slingshot object unless another is
        // given.
        Transform Child(string name, Vector3 pos, Transform? parent = null)
        {
            var go = SceneBuilder.Object(scene, name, parent ?? slingGo.transform);
            go.transform.localPosition = pos;
            return go.transform;
        }
        sling.slingbase = Child("Base", new Vector3(-4, -2, 0));
        sling.leftSlingShootOrigin = Child("LeftOrigin", new Vector3(-4.2f, -1, 0));
        sling.rightSlingShootOrigin = Child("RightOrigin", new Vector3(-3.8f, -1, 0));
        // Each arm point sits under an arm object of its own, because the code below reaches the
        // arm through the point's parent to add its sprite renderer.
        sling.leftOrgin2 = Child("LeftArmPoint", Vector3.Zero, Child("LeftArm", new Vector3(-4.2f, -1.2f, 0), sling.slingbase));
        sling.rightOrigin2 = Child("RightArmPoint", Vector3.Zero, Child("RightArm", new Vector3(-3.8f, -1.2f, 0), sling.slingbase));
        sling.birdWaitPosition = Child("WaitPosition", WaitPosition);
        LineRenderer Line(string name) => SceneBuilder.Add<LineRenderer>(Child(name, Vector3.Zero).gameObject);
        sling.slingShootLineRenderer1 = Line("Band1");
        sling.slingShootLineRenderer2 = Line("Band2");
        sling.slingBeltRenderer = Line("Belt");
        sling.trajectoryLineRenderer = Line("Trajectory");
        // Skin fields and ball types are named differently: metalSkin goes with stone, splitSkin
        // with splitballs and tragectSkin with tragectory.
        sling.normalSkin = Skin(SlingShot.BallType.normal);
        sling.splitSkin = Skin(SlingShot.BallType.splitballs);
        sling.metalSkin = Skin(SlingShot.BallType.stone);
        sling.bombSkin = Skin(SlingShot.BallType.bomb);
        sling.tragectSkin = Skin(SlingShot.BallType.tragectory);
        sling.magicSkin = Skin(SlingShot.BallType.magic);
        SceneBuilder.Add<SpriteRenderer>(sling.leftOrgin2.parent!.gameObject);
        SceneBuilder.Add<SpriteRenderer>(sling.rightOrigin2.parent!.gameObject);

        var birds = SceneBuilder.Object(scene, "Birds");
        birds.transform.position = new Vector3(-6, -3, 0);

        // Built as a template, not as an object in the scene; the game manager receives it below
        // as ballTemplate.
        var ball = SceneBuilder.Template("Ball");
        ball.tag = "Bird";
        SceneBuilder.Add<Bird>(ball);
        SceneBuilder.Add<Rigidbody2D>(ball);
        SceneBuilder.Add<CircleCollider2D>(ball).radius = 0.25f;
        SceneBuilder.Add<SpriteRenderer>(ball);
        SceneBuilder.Add<TrailRenderer>(ball);

        var levels = SceneBuilder.Object(scene, GameScenes.LevelsParentName);
        // Levels share a scene in groups, so the remainder picks the layout. With five per scene,
        // level 7 gives index 2, the object named Level3.
        int keep = Global.CurrentLeveltoPlay % GameScenes.LevelsPerScene;
        for (int i = 0; i < GameScenes.LevelsPerScene; i++)
        {
            var layout = SceneBuilder.Object(scene, "Level" + (i + 1), levels.transform);
            // The other layouts stay as empty objects, so the parent still has its full number of
            // children.
            if (i != keep) continue;
            var shelf = SceneBuilder.Object(scene, "Shelf", layout.transform);
            // The shelf is 0.5 high and centred on y = 0, so its top is at 0.25. Bottles are 1
            // high and centred on 0.75, so they start exactly on it and do not drop at the start.
            // It spans x from 5 to 9; BottleXs should stay inside that.
            shelf.transform.position = new Vector3(7, 0, 0);
            SceneBuilder.Add<BoxCollider2D>(shelf).size = new Vector2(4, 0.5f);
            foreach (float x in BottleXs)
            {
                var b = SceneBuilder.Object(scene, "Bottle", layout.transform);
                b.tag = "pig";
                b.transform.position = new Vector3(x, 0.75f, 0);
                SceneBuilder.Add<Pig>(b);
                SceneBuilder.Add<Rigidbody2D>(b);
                SceneBuilder.Add<BoxCollider2D>(b).size = new Vector2(0.4f, 1f);
                SceneBuilder.Add<AudioSource>(b);
            }
            // Runs after the shelf and bottles exist, and only for the chosen layout.
            Layout?.Invoke(scene, layout.transform);
        }

        var sounds = SceneBuilder.Object(scene, "Sounds");
        var handler = SceneBuilder.Add<SoundsHandler>(sounds);
        handler.PlayMusicDefault = false;
        handler.AudioSource1 = SceneBuilder.Add<AudioSource>(sounds);
        handler.AudioSource2 = SceneBuilder.Add<AudioSource>(sounds);
        // Each clip's name carries its list and index, so a clip can be told apart without any
        // audio data.
        for (int i = 0; i < 6; i++) handler.source1clips.Add(new AudioClip("list1_" + i, null));
        for (int i = 0; i < 7; i++) handler.source2clips.Add(new AudioClip("list2_" + i, null));

        var ui = SceneBuilder.Object(scene, "LevelScreen");
        GameObject Panel(string name, bool active, Transform? parent = null)
        {
            var go = SceneBuilder.Object(scene, name, parent ?? ui.transform);
            SceneBuilder.SetActive(go, active);
            return go;
        }
        var gmGo = SceneBuilder.Object(scene, "GameManager");
        var gm = SceneBuilder.Add<GameManager>(gmGo);
        gm.ballTemplate = ball;
        gm.birdsgroup = birds.transform;
        gm.LevelsParent = levels.transform;
        // 80 entries match the number of levels in a world, so any level index from 0 to 79 finds
        // its ball count.
        gm.Level_ballCount = Enumerable.Repeat(Balls, 80).ToArray();
        gm.Give3Stars = new bool[80];
        // The result panels start inactive. Tests wait for activeSelf to turn true, which would
        // succeed at once if this began active.
        gm.gameOverPanel = Panel("LevelComplete", false);
        gm.stars = new[] { Panel("Star1", false, gm.gameOverPanel.transform), Panel("Star2", false, gm.gameOverPanel.transform), Panel("Star3", false, gm.gameOverPanel.transform) };
        gm.levelup = Panel("NextLevel", false, gm.gameOverPanel.transform);
        gm.retry = Panel("Replay", true, gm.gameOverPanel.transform);
        gm.totalcoinsatWin = SceneBuilder.Add<Text>(Panel("Coins", true, gm.gameOverPanel.transform));
        gm.gameFailed = Panel("LevelFailed", false);
        gm.levelNoFail = SceneBuilder.Add<Text>(Panel("FailedLevelNo", true, gm.gameFailed.transform));
        gm.rewardCanvas = Panel("RewardPanel", false);
        SceneBuilder.Add<Text>(Panel("RewardText", true, gm.rewardCanvas.transform));
        gm.SkipLevelBtn = Panel("SkipLevel", false);
        gm.ingamePausePanel = Panel("InPlayBar", true);
        gm.gamePausePanel = Panel("PausePanel", false);
        gm.pauseBtn = Panel("PauseButton", false);
        gm.replayBtn = Panel("ReplayButton", false);
        gm.tutorAnim = Panel("Tutorial", false);
        gm.tutorOkBtn = Panel("TutorialOk", true, gm.tutorAnim.transform);
        gm.levelNo = SceneBuilder.Add<Text>(Panel("LevelNo", true));
        gm.ballCountTxt = SceneBuilder.Add<Text>(Panel("BallsLeft", true));
        // the power-ball row: a button per slot with its count among its children
        var row = Panel("PowerBalls", true);
        // ToArray runs the lazy Select once, here; otherwise each enumeration would build the five
        // buttons again. The index is both the slot in ballCountTxts and the argument the button
        // passes on.
        gm.ballCountTxts = Enumerable.Range(0, 5).Select(i =>
        {
            var button = Panel("Power" + i, true, row.transform);
            // The method is bound by its name as text, so renaming ChangeBallType breaks the
            // buttons without a compile error.
            SceneBuilder.Add<Button>(button).onClick.calls.Add(PersistentCall.WithInt(slingGo, "ChangeBallType", i));
            SceneBuilder.Add<Text>(Panel("Count", true, button.transform));
            return button.transform;
        }).ToArray();
        sling.displayBall = SceneBuilder.Add<Image>(Panel("NextBall", true, row.transform));
        sling.displayBall.sprite = sling.normalSkin;
    }

    public void Dispose()
    {
        Log.LineWritten -= _sink;
        Log.Enabled = true;
        Runtime.Shutdown();
        StoredSettings.Store = new MemorySettings();
        SceneLoader.AssetResolver = _oldResolver;
    }
}
