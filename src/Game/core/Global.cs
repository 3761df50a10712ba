using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Game-wide state that outlives a scene change but not the run. Set when the program
/// loads and never saved.
/// </summary>
public static class Global
{
    /// <summary>Bottles of the current level counted as down.</summary>
    public static int count = 0;

    /// <summary>Balls thrown in the current level.</summary>
    public static int birdCount = 0;

    /// <summary>Playable balls of the current level.</summary>
    public static int TotalbirdCount = 0;

    /// <summary>Bottles of the current level (objects tagged "pig" when the session starts).</summary>
    public static int target = 0;

    /// <summary>Bottles already counted as down; a bottle counts once. A level's entries go when its session ends.</summary>
    public static List<GameObject> botList = new();

    /// <summary>Bottles and blocks that have shattered; their fragments are cleared while the next ball waits. A level's entries go when its session ends.</summary>
    public static List<Shatterable> brokenBotList = new();

    /// <summary>Set by a replay: the next session hides the tutorial and shows the pause and replay buttons at once.</summary>
    public static bool tutorialDisplaye = false;

    /// <summary>The skip-level button is offered once <see cref="noOfTries"/> reaches this.</summary>
    public static int retryCount = 3;

    /// <summary>A bottle reached the ground since the ball in play was placed on the slingshot.</summary>
    public static bool isBottleCollission = false;

    /// <summary>Replays of the current level.</summary>
    public static int noOfTries = 0;

    public static float BirdColliderRadiusBig = 0.25f;
    public static float BirdColliderRadiusNormal = 0.25f;
    public static float BirdColliderRadiusZero = 0f;

    /// <summary>0-based index of the level being played within its world.</summary>
    public static int CurrentLeveltoPlay = 0;

    /// <summary>Seconds since the last full-screen advert before the next-level button offers the continue video.</summary>
    public static float backFillAdGapToContinue = 120f;

    public static int TotalStarsAchivedWorld1 = 0;
    public static int TotalStarsAchivedWorld2 = 0;
    public static int TotalStarsAchivedWorld3 = 0;
    public static int TotalStarsAchivedWorld4 = 0;
    public static int TotalStarsAchivedWorld5 = 0;

    public static int World2ReqStars = 50;
    public static int World3ReqStars = 30;
    public static int World4ReqStars = 20;
    public static int World5ReqStars = 20;

    /// <summary>The remote parameters fetch has run.</summary>
    public static bool loadedFromServer = false;

    public static bool isBannerEnabled = false;
    public static bool isIntersitialsEnabled = false;
    public static bool isRewaredAdsEnabled = false;

    /// <summary>Puts every field back to its load-time value (a new run in the same process: tests, the level checker).</summary>
    public static void ResetForNewRun()
    {
        count = 0; birdCount = 0; TotalbirdCount = 0; target = 0;
        botList = new(); brokenBotList = new();
        tutorialDisplaye = false; retryCount = 3; isBottleCollission = false; noOfTries = 0;
        BirdColliderRadiusBig = 0.25f; BirdColliderRadiusNormal = 0.25f; BirdColliderRadiusZero = 0f;
        CurrentLeveltoPlay = 0; backFillAdGapToContinue = 120f;
        TotalStarsAchivedWorld1 = TotalStarsAchivedWorld2 = TotalStarsAchivedWorld3 = TotalStarsAchivedWorld4 = TotalStarsAchivedWorld5 = 0;
        World2ReqStars = 50; World3ReqStars = 30; World4ReqStars = 20; World5ReqStars = 20;
        loadedFromServer = false; isBannerEnabled = false; isIntersitialsEnabled = false; isRewaredAdsEnabled = false;
    }
}
