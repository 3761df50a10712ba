using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// A window run loads its first scene on a worker while the window opens: the scene it hands over is the
/// one a load on the main thread makes, and what fails on the worker reaches the launcher as if it had
/// failed there (the crash report), or is logged when the window failed first.
/// </summary>
public sealed class FirstSceneLoadTests
{
    private static List<string> Objects() => EngineObject.FindObjectsOfType<Transform>(includeInactive: true)
        .Select(t => t.gameObject)
        .Select(g => $"{g.Path} {(g.activeSelf ? "on" : "off")} {string.Join(",", g.GetComponents<Component>().Select(c => c.GetType().Name))}")
        .Order(StringComparer.Ordinal).ToList();

    [Theory]
    [InlineData(GameScenes.Splash)]
    [InlineData(GameScenes.MainMenu)]
    public void TheSceneLoadedBesideTheWindowIsTheOneTheMainThreadLoads(string scene)
    {
        List<string> here, beside;
        using (var f = new MenuFixture())
        {
            GameLauncher.LoadStart(f.Runtime, scene);
            f.Frames(3);
            here = Objects();
        }
        using (var f = new MenuFixture())
        {
            using (var load = new FirstSceneLoad(f.Runtime, scene)) load.Wait();
            f.Frames(3);
            beside = Objects();
            Assert.DoesNotContain(f.Errors, e => !e.StartsWith("promotion", StringComparison.Ordinal));
        }
        Assert.True(here.Count > 10, $"only {here.Count} objects in {scene}");
        Assert.Equal(here, beside);
    }

    [Fact]
    public void AFailureOnTheWorkerIsThrownWhereTheLoadIsWaitedFor()
    {
        using var load = new FirstSceneLoad(() => throw new InvalidDataException("scene file cut short"));
        var e = Assert.Throws<InvalidDataException>(load.Wait);
        Assert.Equal("scene file cut short", e.Message);
        load.Wait(); // thrown once: the launcher's own clean-up waits again
    }

    [Fact]
    public void AFailureNobodyWaitedForIsLoggedAsAWarningWithItsStack()
    {
        var lines = new List<(LogLevel level, string line)>();
        Action<LogLevel, string> sink = (level, line) => { lock (lines) lines.Add((level, line)); };
        Log.LineWritten += sink;
        try
        {
            // the window failed to open: the launcher leaves without waiting, and the worker's failure is not lost
            new FirstSceneLoad(() => throw new InvalidDataException("scene file cut short")).Dispose();
        }
        finally { Log.LineWritten -= sink; }
        var warning = Assert.Single(lines, l => l.line.Contains("scene file cut short"));
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains("loading the first scene", warning.line);
        Assert.Contains(nameof(AFailureNobodyWaitedForIsLoggedAsAWarningWithItsStack), warning.line);
    }
}
