/*
 * Checks that the long-lived holders of the first scene stay single across scene loads, and that
 * the play-time event depends on the analytics holder. The first test compares the static
 * instances before and after a second visit to the Splash. The second wins a real level on the
 * fixture's clock and reads the names collected by AnalyticsRecorder.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.ads;

/// <summary>The first scene's holders (adverts, remote parameters, analytics) and the level-9 play-time event that needs one.</summary>
public sealed class HoldersTests
{
    [Fact]
    public void TheSplashHoldsTheAdvertisingComponentAndTheHoldersAndTheyOutliveEverySceneWithoutCopies()
    {
        using var f = new MenuFixture();
        f.Load("Splash");
        f.Frames(1);
        var ads = AdManager._instance;
        var remote = RemoteConfiguration.instance;
        var analytics = AnalyticsEvents.instance;
        Assert.NotNull(ads);
        Assert.NotNull(remote);
        Assert.NotNull(analytics);
        Assert.NotNull(EngineObject.FindObjectOfType<AppOpenAdStarter>());

        f.Load("MainMenu");
        f.Load("Splash"); // a second first scene: its copies remove themselves
        f.Frames(2);
        Assert.Same(ads, AdManager._instance);
        Assert.Same(remote, RemoteConfiguration.instance);
        Assert.Same(analytics, AnalyticsEvents.instance);
        // The same instance alone would not rule out a leftover copy, so the components in the
        // scene are counted as well.
        Assert.Single(EngineObject.FindObjectsOfType<AdManager>());
        Assert.Single(EngineObject.FindObjectsOfType<RemoteConfiguration>());
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsEvents>());
        Assert.True(ads!.gameObject.activeInHierarchy && remote!.gameObject.activeInHierarchy && analytics!.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(true, 0f, "GSD_LessThan_9Mins")]
    [InlineData(true, 501f, "GSD_MoreThan_9Mins")]
    [InlineData(false, 0f, null)]
    public void WinningTheTenthLevelOfTheFirstWorldReportsThePlayTimeWhenTheHolderExists(bool holder, float secondsBefore, string? expected)
    {
        using var f = new GameFixture();
        // The time passes before the level loads, so it counts as play time from before this
        // level.
        f.Clock.Advance(secondsBefore);
        // Levels count from zero: 9 is the tenth, which the event names write as L10.
        var gm = f.Load(level: 9);
        if (holder) new GameObject("AnalyticsEvents").AddComponent<AnalyticsEvents>();
        f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
        f.DropBottles();
        f.Until(() => gm.gameOverPanel!.activeSelf, what: "level won");
        f.Frames(2);
        var gsd = AnalyticsRecorder.Events.Where(e => e.name.StartsWith("GSD_", StringComparison.Ordinal)).Select(e => e.name).ToList();
        // The whole list is compared, so the event may occur only once, and not at all without the
        // holder.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, gsd);
        // The level's own event is expected in all three cases, with or without the holder.
        Assert.Contains(AnalyticsRecorder.Events, e => e.name.StartsWith("S1_L10_SD_", StringComparison.Ordinal));
    }
}
