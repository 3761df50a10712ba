/*
 * Hooks the game into the state dump by handing over delegates instead of data. Loading the
 * assembly runs Register, which only passes Contribute to the launcher. When the launcher calls
 * Contribute, it opens the analytics recorder and stores a function for each dump section. Events
 * and Session are therefore read when a section's function is invoked, so they show the game as it
 * is at that moment.
 */
using System.Runtime.CompilerServices;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Adds the level session and the analytics events to the state dump, and points the analytics
/// recorder at the run's state directory. Registered when the game assembly loads.
/// </summary>
public static class GameStateDump
{
#pragma warning disable CA2255 // the game assembly registers its own dump sections before the launcher boots
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameLauncher.AddDumpContributor(Contribute);

    private static void Contribute()
    {
        // The state directory is read here and not in Register, which runs as the assembly loads,
        // before the launcher boots.
        AnalyticsRecorder.Open(GameLauncher.StateDirectory);
        StateDump.Sections["events"] = () => AnalyticsRecorder.Events;
        StateDump.Sections["session"] = Session;
    }

    /// <summary>The level session as the dump shows it, or null outside gameplay scenes.</summary>
    public static object? Session()
    {
        var gm = GameManager.Instance;
        if (gm == null) return null;
        var sling = gm.slingShot;
        // Keyed by object name, so of two children with the same name the later one's position
        // wins.
        var balls = new Dictionary<string, object?>();
        if (gm.birdsgroup)
            foreach (var t in gm.birdsgroup!.Children) balls[t.gameObject.name] = t.position;
        // A ball to throw that is no longer among the group's children is added under its name
        // plus " (thrown)"; one still listed there is not repeated.
        if (sling && sling!.birdToThrow && !balls.ContainsKey(sling.birdToThrow!.name)) balls[sling.birdToThrow.name + " (thrown)"] = sling.birdToThrow.transform.position;
        var panels = new Dictionary<string, object?>();
        // An object that is not set gets no entry, so a missing key differs from false, which
        // means present but inactive.
        void Panel(string name, GameObject? go) { if (go) panels[name] = go!.activeSelf; }
        Panel(nameof(gm.gameOverPanel), gm.gameOverPanel);
        Panel(nameof(gm.gameFailed), gm.gameFailed);
        Panel(nameof(gm.rewardCanvas), gm.rewardCanvas);
        Panel(nameof(gm.SkipLevelBtn), gm.SkipLevelBtn);
        Panel(nameof(gm.ingamePausePanel), gm.ingamePausePanel);
        Panel(nameof(gm.gamePausePanel), gm.gamePausePanel);
        Panel(nameof(gm.pauseBtn), gm.pauseBtn);
        Panel(nameof(gm.replayBtn), gm.replayBtn);
        Panel(nameof(gm.tutorAnim), gm.tutorAnim);
        Panel(nameof(gm.tutorOkBtn), gm.tutorOkBtn);
        Panel(nameof(gm.levelup), gm.levelup);
        Panel(nameof(gm.retry), gm.retry);
        return new Dictionary<string, object?>
        {
            ["gameState"] = gm.gameState,
            ["currentBirdIndex"] = gm.currentBirdIndex,
            ["intialbirdcount"] = gm.intialbirdcount,
            ["isReward"] = gm.isReward,
            ["rewardUsed"] = gm.rewardUsed,
            ["slingShootState"] = sling ? sling!.slingShootState : null,
            ["_ballType"] = sling ? sling!._ballType : null,
            ["lastLaunch"] = sling && sling!.lastLaunch is { } v ? new[] { v.X, v.Y } : null,
            ["balls"] = balls,
            ["panels"] = panels,
        };
    }
}
