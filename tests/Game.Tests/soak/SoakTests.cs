/*
 * Runs a short seeded soak and reads its report, then tests ProgressWatch, the check for lost
 * progress, by itself on in-memory settings. The watch compares the store with what it saw at its
 * previous Check, so those tests alternate between changing the store and calling Check. Stars and
 * Open write the two stored arrays whose drops it reports.
 */
using Tallyfoss.Engine.Storage;
using Tallyfoss.Soak;

namespace Tallyfoss.Game.Tests.soak;

/// <summary>A short soak over the first scenes of the build order; the long one is <c>dotnet run --project tools/Soak</c>.</summary>
public class SoakTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-soak").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Random_input_over_the_menus_and_the_first_levels_breaks_no_rule()
    {
        var report = new SoakRun(seed: 1, _dir).Run(frames: 6000, sceneFrames: 1000);

        Assert.True(report.ProblemCount == 0, string.Join("\n", report.Problems));
        Assert.Equal(6000, report.Frames);
        // A run that never left the first menu could also end without problems, so the menu, the
        // level selection and a level of world 0 must all have been visited.
        Assert.Contains("MainMenu", report.Scenes);
        Assert.Contains("LevelSelection", report.Scenes);
        Assert.Contains(report.Scenes, s => s.StartsWith("GamePlay_W0_"));
    }

    [Fact]
    public void Wins_by_the_committed_scripts_among_random_input_break_no_rule_and_the_memory_is_read()
    {
        // the long run, with its bound on memory: dotnet run --project tools/Soak -- --win-every 600 --rss-growth-mb 64
        var report = new SoakRun(seed: 1, _dir) { WinEvery = 700, WarmFrames = 1000 }.Run(frames: 6000, sceneFrames: 1000);

        Assert.True(report.ProblemCount == 0, string.Join("\n", report.Problems));
        // 6000 frames hold at most eight spans of 700, so four wins leave room for attempts that
        // random input or a scene change spoils.
        Assert.True(report.Wins >= 4, report.ToString());
        // Only asks that memory was read at all three points; no limit on growth is tested here.
        Assert.True(report.RssStartMb > 0 && report.RssWarmMb > 0 && report.RssEndMb > 0, report.ToString());
    }

    [Fact]
    public void The_players_reset_of_progress_is_no_lost_progress_but_a_drop_after_it_still_is()
    {
        // ResetProgress takes no store and works on the shared one, so the test's store must stand
        // in its place; the finally puts the old one back for other tests.
        var old = StoredSettings.Store;
        var store = new MemorySettings();
        StoredSettings.Store = store;
        try
        {
            using var watch = new ProgressWatch();
            store.SetInt("coins", 500);
            Stars(store, 3);
            Open(store, true);
            // The first Check has nothing to compare with and sets the starting point.
            Assert.Empty(watch.Check(store));

            GameSettings.ResetProgress();
            // Stars and the open level are gone now, but the watch has counted the reset and
            // accepts it. Coins survive a reset.
            Assert.Empty(watch.Check(store));
            Assert.Equal(1, watch.Resets);
            Assert.Equal(500, store.GetInt("coins"));

            Stars(store, 2);
            Assert.Empty(watch.Check(store));
            // Measured from the 2 stars stored after the reset, not from the 3 before it.
            Stars(store, 1);
            Assert.Equal(["_levelStars0[0] dropped from 2 to 1"], watch.Check(store));
        }
        finally { StoredSettings.Store = old; }
    }

    // (stored before, stored after, broken rule or null)
    public static TheoryData<string, Action<ISettings>, Action<ISettings>, string?> Changes => new()
    {
        { "a win's reward", s => s.SetInt("coins", 50), s => s.SetInt("coins", 350), null },
        { "coins out of nowhere", s => s.SetInt("coins", 50), s => s.SetInt("coins", 51), "coins moved by 1" },
        { "negative coins", s => s.SetInt("coins", 0), s => s.SetInt("coins", -100), "coins went negative" },
        { "stars raised", s => Stars(s, 1), s => Stars(s, 3), null },
        { "stars dropped", s => Stars(s, 3), s => Stars(s, 2), "_levelStars0[0] dropped from 3 to 2" },
        { "a level closed", s => Open(s, true), s => Open(s, false), "_unlockedlevels0[1] closed again" },
    };

    /// <summary>
    /// The rule text is matched as a prefix and must be the only finding, so one change may not set
    /// off two rules.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_progress_watch_names_each_broken_rule(string name, Action<ISettings> before, Action<ISettings> after, string? broken)
    {
        var store = new MemorySettings();
        var watch = new ProgressWatch();
        before(store);
        Assert.Empty(watch.Check(store));
        after(store);
        var found = watch.Check(store);
        if (broken == null) Assert.True(found.Count == 0, $"{name}: {string.Join(", ", found)}");
        else Assert.True(found.Count == 1 && found[0].StartsWith(broken), $"{name}: {string.Join(", ", found)}");
    }

    /// <summary>
    /// Only the first entry varies, which is why the messages name index 0.
    /// </summary>
    private static void Stars(ISettings s, int stars) => StoredArrays.SetIntArray(s, "_levelStars0", [stars, 0]);

    /// <summary>
    /// The first level stays open and the second varies, hence index 1 in the message.
    /// </summary>
    private static void Open(ISettings s, bool second) => StoredArrays.SetBoolArray(s, "_unlockedlevels0", [true, second]);
}
