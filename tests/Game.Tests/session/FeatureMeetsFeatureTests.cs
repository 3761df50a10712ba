using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.Tests.screens;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.session;

/// <summary>
/// One feature in the middle of another: a loss and a late contact, a world change and the star count, a video
/// inside a level. Each row is a fixture level, the steps played in it (scripted input, the game's own operations,
/// time passing) and the state expected after; a row reports every value that is not as expected, not only the first.
/// Rows are grouped by area in partial files (this one: wins, losses, coins and offers), each with its own theory
/// that hands its rows to <see cref="Run"/>. The fixtures are the game tests' own: <see cref="GameFixture"/> (a
/// small level built in code), <see cref="MenuFixture"/> (the real scenes, menus included) and <see cref="LevelRun"/>
/// (a shipped level as <c>--headless --world W --level L --script FILE</c> plays it).
/// <para>A group in its own partial file (<c>FeatureMeetsFeatureTests.Ads.cs</c>, …) reads:</para>
/// <code>
/// private static readonly Row[] AdsRows =
/// {
///     new("an interstitial over a timed level stops its clock", () => Play.Level(0, 79), new[] { For(1), Do("…", p => …), For(5) },
///         new[] { Expect("timer", _ => …, "1:25"), State(GameState.Playing) }),
/// };
/// public static TheoryData&lt;string&gt; AdsRowNames => Names(AdsRows);
/// [Theory, MemberData(nameof(AdsRowNames))] public void Ads(string row) => Run(AdsRows, row);
/// </code>
/// </summary>
public partial class FeatureMeetsFeatureTests
{
    /// <summary>What a row plays in, made fresh for the row and disposed after it.</summary>
    public sealed class Play : IDisposable
    {
        private readonly IDisposable _fixture;
        private readonly Action _frame;
        private InputScript? _script;
        private readonly InputFrame _idle = new();

        private Play(IDisposable fixture, Action frame)
        {
            _fixture = fixture;
            _frame = frame;
        }

        /// <summary>The small level built in code (the chosen layout's bottles on a shelf), loaded at <paramref name="level"/> of <paramref name="world"/>.</summary>
        public static Play Code(int level = 0, int world = 0, Action<GameFixture>? before = null)
        {
            var f = new GameFixture();
            before?.Invoke(f);
            f.Load(level, world);
            return new Play(f, () => f.Frames()) { Code_ = f };
        }

        /// <summary>The game's real scenes from content/, starting in <paramref name="scene"/>; <paramref name="before"/> runs first (stored progress, adverts).</summary>
        public static Play Menus(string scene, Action<MenuFixture>? before = null, string language = "English")
        {
            var f = new MenuFixture(language, realGameplay: true);
            before?.Invoke(f);
            f.Load(scene);
            Play? p = null;
            p = new Play(f, () => p!.ScriptedFrame(f.Clock, f.Runtime)) { Menus_ = f };
            return p;
        }

        /// <summary>A shipped level played from its start as the level checker and <c>--script</c> play it.</summary>
        public static Play Level(int world, int level, string script = "")
        {
            var run = new LevelRun(world, level, script);
            return new Play(new LevelRunScope(run), run.Frame) { Level_ = run };
        }

        public GameFixture? Code_ { get; private init; }
        public MenuFixture? Menus_ { get; private init; }
        public LevelRun? Level_ { get; private init; }

        public GameFixture CodeScene => Code_ ?? throw new InvalidOperationException("this row does not play in the code-built level");
        public MenuFixture RealScenes => Menus_ ?? throw new InvalidOperationException("this row does not play in the real scenes");
        public LevelRun ShippedLevel => Level_ ?? throw new InvalidOperationException("this row does not play a shipped level");

        public double Time => Engine.Time.timeAsDouble;

        public GameManager Session => GameManager.Instance ?? throw new InvalidOperationException("no level session is running");

        public void Frame() => _frame();

        /// <summary>Input from a script for the real scenes, its times counted from now (the fixture's own pointer steps serve the code-built level).</summary>
        public void Script(string text)
        {
            if (Menus_ == null) throw new InvalidOperationException("a script is fed to the real scenes; give a shipped level its script at the start, drive the code-built level with its pointer steps");
            var sb = new StringBuilder();
            foreach (var raw in text.Split('\n'))
            {
                var t = raw.Trim();
                if (t.Length == 0 || t.StartsWith('#')) continue;
                int space = t.IndexOf(' ');
                double at = double.Parse(t[..space], CultureInfo.InvariantCulture) + Time;
                sb.Append(at.ToString("R", CultureInfo.InvariantCulture)).Append(t[space..]).Append('\n');
            }
            _script = InputScript.Parse(sb.ToString(), "row script");
        }

        private void ScriptedFrame(SteppedClock clock, Runtime runtime)
        {
            Input.BeginFrame(_script?.Frame(Time) ?? _idle);
            clock.Advance(Engine.Time.fixedDeltaTime);
            runtime.RunFrame(Engine.Time.fixedDeltaTime);
        }

        public void Dispose()
        {
            _fixture.Dispose();
            // what a row switches on for itself goes with it
            AdManager.noAds = false;
            IAdManager._instance = null;
        }

        private sealed class LevelRunScope(LevelRun run) : IDisposable
        {
            public void Dispose()
            {
                run.Dispose();
                LevelRun.CleanScratch();
                StoredSettings.Store = new MemorySettings();
            }
        }
    }

    /// <summary>One thing done in a row: <paramref name="Run"/> plays it.</summary>
    public sealed record Step(string What, Action<Play> Run)
    {
        public override string ToString() => What;
    }

    /// <summary>A value the row must end with.</summary>
    public sealed record Check(string What, Func<Play, object?> Actual, object? Expected);

    /// <summary>A fixture level, the steps played in it and the state expected after.</summary>
    public sealed record Row(string Name, Func<Play> Start, Step[] Steps, Check[] Expected)
    {
        public override string ToString() => Name;
    }

    // ---- steps ---------------------------------------------------------------------------------

    public static Step Do(string what, Action<Play> action) => new(what, action);

    /// <summary>Plays on for <paramref name="seconds"/> of game time.</summary>
    public static Step For(double seconds) => new($"{seconds:0.##} s", p =>
    {
        double end = p.Time + seconds - 1e-6;
        while (p.Time < end) p.Frame();
    });

    /// <summary>Plays until the game time is <paramref name="seconds"/> (since the first scene started).</summary>
    public static Step At(double seconds) => new($"until {seconds:0.##} s", p => { while (p.Time < seconds - 1e-6) p.Frame(); });

    /// <summary>Plays until the condition holds; the row fails when it does not within <paramref name="limit"/> seconds.</summary>
    public static Step Until(string what, Func<Play, bool> condition, double limit = 15) => new(what, p =>
    {
        double end = p.Time + limit;
        while (!condition(p))
        {
            Assert.True(p.Time < end, $"{what}: not reached within {limit:0.#} s (time {p.Time:0.00}, state {GameManager.Instance?.gameState})");
            p.Frame();
        }
    });

    /// <summary>Presses the button at the object path as a click would (the real scenes).</summary>
    public static Step Press(string path) => new("press " + path, p =>
    {
        var f = p.RealScenes;
        bool pressed = false;
        for (int i = 0; i < 900 && !pressed; i++)
        {
            pressed = GameObject.Find(path) is { activeInHierarchy: true } go && f.Press(go);
            if (!pressed) p.Frame();
        }
        Assert.True(pressed, path + " could not be pressed");
        p.Frame();
    });

    /// <summary>The win of the code-built level: the shelf goes and every bottle falls to the ground.</summary>
    public static Step DropAllBottles() => Do("every bottle falls", p => p.CodeScene.DropBottles());

    /// <summary>
    /// A throw in the code-built level: press on the band's middle, drag by <paramref name="pull"/> and let go, whether
    /// or not the slingshot takes it (the row's checks say whether it did).
    /// </summary>
    public static Step Drag(Vector2 pull) => Do($"a drag of ({pull.X}, {pull.Y})", p =>
    {
        var f = p.CodeScene;
        var start = new Vector2(0, 2);
        f.Press(start);
        f.MoveTo(start + pull * 0.5f);
        f.MoveTo(start + pull);
        f.Release();
    });

    /// <summary>The ball is on the slingshot and the slingshot waits for a pull.</summary>
    public static Step BallReady() => Until("a ball on the slingshot", p => p.Session.gameState == GameState.Playing && p.Session.slingShot is { enabled: true, slingShootState: SlingshotState.Idle });

    // ---- checks --------------------------------------------------------------------------------

    public static Check Expect(string what, Func<Play, object?> actual, object? expected) => new(what, actual, expected);

    public static Check Coins(int expected) => Expect("coins", _ => GameManager.GetCoins(), expected);

    public static Check StoredStars(int world, int level, int expected)
        => Expect($"stored stars of world {world} level {level + 1}", _ => StoredProgress.Ints(LevelSelectionHandler.StarsKey(world), 0, WorldSelectionHandler.totalLevels[world])[level], expected);

    public static Check Opened(int world, int level, bool expected)
        => Expect($"world {world} level {level + 1} open", _ => StoredProgress.Bools(LevelSelectionHandler.UnlockKey(world), false, WorldSelectionHandler.totalLevels[world])[level], expected);

    public static Check State(GameState expected) => Expect("session state", _ => GameManager.Instance?.gameState, expected);

    public static Check Shown(string what, Func<GameManager, GameObject?> panel, bool expected)
        => Expect(what + " shown", _ => GameManager.Instance is { } gm && panel(gm) is { } go && go.activeSelf, expected);

    public static Check Event(string name, bool expected) => Expect($"event {name} logged", _ => AnalyticsRecorder.Events.Any(e => e.name == name), expected);

    /// <summary>Plays the row and compares every expected value; one failure lists them all.</summary>
    internal static void Run(Row row)
    {
        using var play = row.Start();
        foreach (var step in row.Steps) step.Run(play);
        var wrong = new List<string>();
        foreach (var c in row.Expected)
        {
            object? actual;
            try { actual = c.Actual(play); }
            catch (Exception e) { actual = "(" + e.GetType().Name + ": " + e.Message + ")"; }
            if (!Equals(actual, c.Expected)) wrong.Add($"{c.What}: expected {c.Expected ?? "null"}, was {actual ?? "null"}");
        }
        Assert.True(wrong.Count == 0, $"{row.Name}, after {string.Join(" → ", row.Steps.Select(s => s.What))}:\n  " + string.Join("\n  ", wrong));
    }

    /// <summary>The names of a group's rows, for its theory (rows are found again by name, so each is its own test case).</summary>
    public static TheoryData<string> Names(IEnumerable<Row> rows)
    {
        var data = new TheoryData<string>();
        foreach (var r in rows) data.Add(r.Name);
        return data;
    }

    internal static void Run(IEnumerable<Row> rows, string name) => Run(rows.Single(r => r.Name == name));
}

/// <summary>Wins, losses, coins and offers where they meet another feature.</summary>
public partial class FeatureMeetsFeatureTests
{
    // World 1 level 5, "the sea": this throw knocks a bottle into the water, where it sinks onto the sand under it
    private const string IntoTheSea = "0.58 down -5.6 -1\n0.64 move -6.519 -1.771\n0.70 up -6.519 -1.771\n";

    private static readonly Row[] SessionRows =
    {
        new("a bottle that sinks onto the sand after the loss does not win the lost level",
            () => Play.Level(1, 4, IntoTheSea),
            new[] { At(11) },
            new[]
            {
                Shown("failed panel", gm => gm.gameFailed, true), Shown("complete panel", gm => gm.gameOverPanel, false),
                State(GameState.Lost), StoredStars(1, 4, 0), Opened(1, 5, false), Coins(0), Event("4_Level_Completed", false),
            }),
        new("a downed bottle that rolls into the sea after the win does not lose the won level",
            () => Play.Code(before: f => f.Layout = SeaBeyondTheShelf),
            new[]
            {
                DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf), For(0.2),
                Do("a downed bottle rolls into the sea", p => GameObject.FindGameObjectsWithTag("pig")[0].GetComponent<Rigidbody2D>()!.position = new Vector2(12, -3.2f)),
                For(3),
            },
            new[] { Shown("failed panel", gm => gm.gameFailed, false), State(GameState.Won), StoredStars(0, 0, 3), Coins(300), Event("0_Level_Failed", false) }),
        new("R 0.6 s after a win keeps the win's coins, and the replayed win pays nothing more",
            () => Play.Code(),
            new[]
            {
                DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf), For(0.6),
                Do("R", p => p.CodeScene.Key(Keys.R)), For(1),
                DropAllBottles(), Until("the complete panel again", p => p.Session.gameOverPanel!.activeSelf), For(3),
            },
            new[] { StoredStars(0, 0, 3), Coins(300) }),
        new("back to the level pages 1 s after a win keeps the win's coins",
            () => Play.Code(),
            new[] { DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf), For(1), Do("back", p => p.Session.GoBack()), For(3) },
            new[] { StoredStars(0, 0, 3), Coins(300) }),
        new("a repeated 3-star win pays nothing after the level pages have read another world",
            () => Play.Code(level: 4, before: f =>
            {
                StoredArrays.SetIntArray(f.Settings, LevelSelectionHandler.StarsKey(0), Enumerable.Repeat(3, 80).ToArray());
                // the pages of world 0, then world 1, as the world page → world 0 → back → world 1 → back → world 0 round reads them
                LevelSelectionHandler.ReadProgress(0);
                LevelSelectionHandler.ReadProgress(1);
            }),
            new[] { DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf), For(3) },
            new[] { StoredStars(0, 4, 3), Coins(0) }),
        new("the first 3-star win of world 1 level 1, reached by Next from world 0 level 80, pays 300",
            () => Play.Code(level: 79, before: f => StoredArrays.SetIntArray(f.Settings, LevelSelectionHandler.StarsKey(0), Enumerable.Repeat(3, 79).Append(0).ToArray())),
            new[]
            {
                DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf), For(3),
                Do("next, into world 1 level 1", p => { p.Session.donextlevelcall(); p.Frame(); p.CodeScene.Load(0, 1); }),
                DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf), For(3),
            },
            new[] { StoredStars(0, 79, 3), StoredStars(1, 0, 3), Coins(600) }),
        new("the store's coins video watched in a level gives the level back with its slingshot taking throws",
            () => Play.Code(),
            new[]
            {
                BallReady(), Do("the store's coins video", _ => { var ads = VideoAds.Install(); ads.rewardTypeToUnlock = RewardType.store; ads.ShowRewardedVideo(); }),
                For(1.5), Drag(new Vector2(1.5f, 0)), For(0.2),
            },
            new[] { Expect("balls thrown", _ => Global.birdCount, 1), Expect("slingshot", p => p.Session.slingShot!.slingShootState, SlingshotState.BirdFlying) }),
        new("an unpaid skip video closed in a level gives the level back as it was",
            () => Play.Code(),
            new[]
            {
                BallReady(),
                Do("a skip video closed early", p =>
                {
                    IAdManager._instance = new FakeAds { rewardTypeToUnlock = RewardType.skiplevel, rewardedvideosuccess = false };
                    // as the advertising component's closed handler does
                    p.Session.gameState = GameState.Reward_Video_Completed;
                    p.Session.ingamevideosuccess();
                }),
                For(0.2), Drag(new Vector2(1.5f, 0)), For(0.2),
            },
            new[] { Expect("balls thrown", _ => Global.birdCount, 1), Expect("level", _ => Global.CurrentLeveltoPlay, 0) }),
        new("R after a win releases the won level's bottles from the shared lists, and the replay's own are seen",
            () => Play.Level(0, 0, WinningScript(0, 0)),
            new[]
            {
                Until("the win", p => p.ShippedLevel.Won), For(1),
                Do("the won level's bottles are in the lists", _ => Assert.True(Global.botList.Count > 0 && Global.brokenBotList.Count > 0)),
                Do("R", p => p.Session.Load()), For(1),
            },
            new[]
            {
                Expect("counted bottles kept", _ => Global.botList.Count, 0), Expect("shattered bottles kept", _ => Global.brokenBotList.Count, 0),
                Expect("bottles down in the replay", _ => Global.count, 0),
            }),
        new("a level with a 60-second timer shows 1:00 in its first second",
            () => Play.Level(0, 73),
            new[] { For(0.5) },
            new[] { Expect("timer", _ => EngineObject.FindObjectOfType<timer>()?.txt?.text, "1:00") }),
        new("with adverts off, the extra-ball offer's countdown ends by closing the offer, no video starts",
            () => Play.Menus("GamePlay_W0_0", before: _ => { VideoAds.Install(); AdManager.noAds = true; }),
            new[] { BallReady(), OpenExtraBallOffer(), Until("the offer", p => p.Session.rewardCanvas!.activeSelf, 2), For(8) },
            new[]
            {
                Expect("videos started", _ => ((VideoAds)IAdManager._instance!).Shown.Count, 0),
                Shown("offer", gm => gm.rewardCanvas, false), Shown("failed panel", gm => gm.gameFailed, true), State(GameState.Lost),
            }),
        new("the balls run out: each bottle still standing is ringed before the failed panel and while it is open, the downed one is not",
            () => Play.Code(before: f => f.Balls = 2),
            new[]
            {
                BallReady(),
                Do("one bottle is knocked to the ground", _ => GameObject.FindGameObjectsWithTag("pig")[0].GetComponent<Rigidbody2D>()!.position = new Vector2(12, -3.2f)),
                For(0.5), Drag(new Vector2(1.5f, 0)),
                Until("the last throw is over", p => p.Session.gameState == GameState.Lost),
                Do("the moment before the failed panel: two rings", p => Assert.Equal(2, RingedBottles())),
                Until("the failed panel", p => p.Session.gameFailed!.activeSelf, 6), For(0.5),
            },
            new[] { Expect("bottles ringed", _ => RingedBottles(), 2), Expect("downed bottle ringed", _ => Ringed(GameObject.FindGameObjectsWithTag("pig")[0]), false) }),
        new("a late bottle wins the level under the extra-ball offer; the offer's video then closing unpaid does not lose it",
            () => Play.Code(before: f =>
            {
                f.Balls = 2;
                f.BottleXs = new[] { 6f, 7f };
                IAdManager._instance = new FakeAds { IsRewardedVideoLoaded = true };
            }),
            new[]
            {
                BallReady(), Drag(new Vector2(1.5f, 0)),
                Until("the extra-ball offer", p => p.Session.rewardCanvas!.activeSelf, 10),
                DropAllBottles(), Until("the complete panel", p => p.Session.gameOverPanel!.activeSelf),
                Do("the offer's video closes unpaid", p =>
                {
                    var ads = (FakeAds)IAdManager._instance!;
                    ads.rewardTypeToUnlock = RewardType.extraball;
                    ads.rewardedvideosuccess = false;
                    p.Session.gameState = GameState.Reward_Video_Completed;
                    p.Session.ingamevideosuccess();
                }),
                For(3),
            },
            new[] { State(GameState.Won), Shown("failed panel", gm => gm.gameFailed, false), StoredStars(0, 0, 1), Coins(100) }),
        new("with adverts off, the continue offer's countdown goes on to the next level, no video starts",
            () => Play.Menus("GamePlay_W0_0", before: _ => { VideoAds.Install(); AdManager.noAds = true; }),
            new[]
            {
                BallReady(), Do("the level is won", p => p.Session.ShowNewLevelComplete()), For(4),
                Press("Gameplay/UI/LevelComplete/Bottom/NextButton"), Until("the continue offer", p => p.Session.rewardCanvas!.activeSelf, 2), For(8),
            },
            new[] { Expect("videos started", _ => ((VideoAds)IAdManager._instance!).Shown.Count, 0), Expect("level", _ => Global.CurrentLeveltoPlay, 1) }),
    };

    private static bool Ringed(GameObject bottle) => bottle.transform.Find("StandingMark")?.GetComponent<LineRenderer>() is { enabled: true } ring && ring.gameObject.activeInHierarchy;

    private static int RingedBottles() => GameObject.FindGameObjectsWithTag("pig").Count(Ringed);

    /// <summary>The loss check finds two bottles standing and no ball left: the extra-ball offer opens when a video can be shown.</summary>
    public static Step OpenExtraBallOffer() => Do("the balls run out with two bottles standing", p =>
    {
        Global.count = Global.target - 2;
        Global.isBottleCollission = false;
        p.Session.checkBottleCollision();
    });

    /// <summary>The saved winning script of a shipped level.</summary>
    public static string WinningScript(int world, int level) => File.ReadAllText(Path.ChangeExtension(GameScenes.LevelPath(world, level), null) + ".win.txt");

    /// <summary>A strip of sea on the ground to the right of the shelf.</summary>
    private static void SeaBeyondTheShelf(Scene scene, Transform layout)
    {
        var sea = SceneBuilder.Object(scene, "Sea", layout);
        sea.tag = "water";
        sea.transform.position = new Vector3(12, -3.2f, 0);
        var box = SceneBuilder.Add<BoxCollider2D>(sea);
        box.size = new Vector2(3, 0.6f);
        box.isTrigger = true;
    }

    public static TheoryData<string> SessionRowNames => Names(SessionRows);

    [Theory]
    [MemberData(nameof(SessionRowNames))]
    public void Session(string row) => Run(SessionRows, row);
}
