using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Game-wide state that outlives a scene change but not the run, never saved. Each name reads the
/// current run's <see cref="GameRun"/>, where the starting values are.
/// </summary>
public static class Global
{
    /// <summary>Bottles of the current level counted as down.</summary>
    public static int count { get => GameRun.Current.count; set => GameRun.Current.count = value; }

    /// <summary>Balls thrown in the current level.</summary>
    public static int birdCount { get => GameRun.Current.birdCount; set => GameRun.Current.birdCount = value; }

    /// <summary>Playable balls of the current level.</summary>
    public static int TotalbirdCount { get => GameRun.Current.TotalbirdCount; set => GameRun.Current.TotalbirdCount = value; }

    /// <summary>Bottles of the current level (objects tagged "pig" when the session starts).</summary>
    public static int target { get => GameRun.Current.target; set => GameRun.Current.target = value; }

    /// <summary>Bottles already counted as down; a bottle counts once. A level's entries go when its session ends.</summary>
    public static List<GameObject> botList { get => GameRun.Current.botList; set => GameRun.Current.botList = value; }

    /// <summary>Bottles and blocks that have shattered; their fragments are cleared while the next ball waits. A level's entries go when its session ends.</summary>
    public static List<Shatterable> brokenBotList { get => GameRun.Current.brokenBotList; set => GameRun.Current.brokenBotList = value; }

    /// <summary>Set by a replay: the next session hides the tutorial and shows the pause and replay buttons at once.</summary>
    public static bool tutorialDisplaye { get => GameRun.Current.tutorialDisplaye; set => GameRun.Current.tutorialDisplaye = value; }

    /// <summary>The skip-level button is offered once <see cref="noOfTries"/> reaches this.</summary>
    public static int retryCount { get => GameRun.Current.retryCount; set => GameRun.Current.retryCount = value; }

    /// <summary>A bottle reached the ground since the ball in play was placed on the slingshot.</summary>
    public static bool isBottleCollission { get => GameRun.Current.isBottleCollission; set => GameRun.Current.isBottleCollission = value; }

    /// <summary>Replays of the current level.</summary>
    public static int noOfTries { get => GameRun.Current.noOfTries; set => GameRun.Current.noOfTries = value; }

    public static float BirdColliderRadiusBig { get => GameRun.Current.BirdColliderRadiusBig; set => GameRun.Current.BirdColliderRadiusBig = value; }
    public static float BirdColliderRadiusNormal { get => GameRun.Current.BirdColliderRadiusNormal; set => GameRun.Current.BirdColliderRadiusNormal = value; }
    public static float BirdColliderRadiusZero { get => GameRun.Current.BirdColliderRadiusZero; set => GameRun.Current.BirdColliderRadiusZero = value; }

    /// <summary>0-based index of the level being played within its world.</summary>
    public static int CurrentLeveltoPlay { get => GameRun.Current.CurrentLeveltoPlay; set => GameRun.Current.CurrentLeveltoPlay = value; }

    /// <summary>Seconds since the last full-screen advert before the next-level button offers the continue video.</summary>
    public static float backFillAdGapToContinue { get => GameRun.Current.backFillAdGapToContinue; set => GameRun.Current.backFillAdGapToContinue = value; }

    public static int TotalStarsAchivedWorld1 { get => GameRun.Current.TotalStarsAchivedWorld1; set => GameRun.Current.TotalStarsAchivedWorld1 = value; }
    public static int TotalStarsAchivedWorld2 { get => GameRun.Current.TotalStarsAchivedWorld2; set => GameRun.Current.TotalStarsAchivedWorld2 = value; }
    public static int TotalStarsAchivedWorld3 { get => GameRun.Current.TotalStarsAchivedWorld3; set => GameRun.Current.TotalStarsAchivedWorld3 = value; }
    public static int TotalStarsAchivedWorld4 { get => GameRun.Current.TotalStarsAchivedWorld4; set => GameRun.Current.TotalStarsAchivedWorld4 = value; }
    public static int TotalStarsAchivedWorld5 { get => GameRun.Current.TotalStarsAchivedWorld5; set => GameRun.Current.TotalStarsAchivedWorld5 = value; }

    public static int World2ReqStars { get => GameRun.Current.World2ReqStars; set => GameRun.Current.World2ReqStars = value; }
    public static int World3ReqStars { get => GameRun.Current.World3ReqStars; set => GameRun.Current.World3ReqStars = value; }
    public static int World4ReqStars { get => GameRun.Current.World4ReqStars; set => GameRun.Current.World4ReqStars = value; }
    public static int World5ReqStars { get => GameRun.Current.World5ReqStars; set => GameRun.Current.World5ReqStars = value; }

    /// <summary>The remote parameters fetch has run.</summary>
    public static bool loadedFromServer { get => GameRun.Current.loadedFromServer; set => GameRun.Current.loadedFromServer = value; }

    public static bool isBannerEnabled { get => GameRun.Current.isBannerEnabled; set => GameRun.Current.isBannerEnabled = value; }
    public static bool isIntersitialsEnabled { get => GameRun.Current.isIntersitialsEnabled; set => GameRun.Current.isIntersitialsEnabled = value; }
    public static bool isRewaredAdsEnabled { get => GameRun.Current.isRewaredAdsEnabled; set => GameRun.Current.isRewaredAdsEnabled = value; }

    /// <summary>Starts the run's game state afresh, as a new run would have it.</summary>
    public static void ResetForNewRun() => RunPart<GameRun>.Replace(new GameRun());
}
