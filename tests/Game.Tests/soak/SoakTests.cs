/*
 * Checks the soak from two sides: a short seeded run must report no problem and reach the expected
 * scenes, and ProgressWatch must name the rule that a bad change breaks. The second test shows one
 * watch the same in-memory store twice, before and after a change, so it needs no scene run.
 */
using Tallyfoss.Engine.Storage;
using Tallyfoss.Soak;

namespace Tallyfoss.Game.Tests.soak;

/// <summary>A short soak over the first scenes of the build order; the long one is <c>dotnet run --project tools/Soak</c>.</summary>
public class SoakTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case gets its own folder, and
    /// Dispose deletes it again.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-soak").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Random_input_over_the_menus_and_the_first_levels_breaks_no_rule()
    {
        var report = new SoakRun(seed: 1, _dir).Run(frames: 6000, sceneFrames: 1000);

        Assert.True(report.ProblemCount == 0, string.Join("\n", report.Problems));
        Assert.Equal(6000, report.Frames);
        Assert.Contains("MainMenu", report.Scenes);
        Assert.Contains("LevelSelection", report.Scenes);
        // Only the prefix is fixed, so any scene whose name starts with GamePlay_W0_ will do.
        Assert.Contains(report.Scenes, s => s.StartsWith("GamePlay_W0_"));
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

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_progress_watch_names_each_broken_rule(string name, Action<ISettings> before, Action<ISettings> after, string? broken)
    {
        var store = new MemorySettings();
        var watch = new ProgressWatch();
        before(store);
        // The first check must be quiet, and it gives the watch its starting values: "coins moved
        // by 1" can only be told from 50 followed by 51.
        Assert.Empty(watch.Check(store));
        after(store);
        var found = watch.Check(store);
        // A bad change must give exactly one finding, so a second rule firing on the same change
        // fails the case too.
        if (broken == null) Assert.True(found.Count == 0, $"{name}: {string.Join(", ", found)}");
        else Assert.True(found.Count == 1 && found[0].StartsWith(broken), $"{name}: {string.Join(", ", found)}");
    }

    private static void Stars(ISettings s, int stars) => StoredArrays.SetIntArray(s, "_levelStars0", [stars, 0]);

    private static void Open(ISettings s, bool second) => StoredArrays.SetBoolArray(s, "_unlockedlevels0", [true, second]);
}
