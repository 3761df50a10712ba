using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;

namespace Tallyfoss.Game;

/// <summary>
/// Everything the game keeps for one run: the counts of the level in play, the world and level chosen,
/// the progress read for the world, the owned power balls, the one-of-a-kind components and the advert
/// network's bookkeeping. The boot makes one and hands it to the runtime; the names other code uses
/// (<see cref="Global"/>.count, <see cref="GameManager"/>.Instance, <see cref="LevelSelectionHandler"/>.levelStars…)
/// are static properties reading the current run's object. A new runtime is a new run: nothing of the
/// last one has to be put back by hand, and what a player's first start sees is what a test or the
/// level checker sees. The starting values are here, beside each field.
/// </summary>
public sealed class GameRun
{
    /// <summary>The running runtime's game state (made on first use for a runtime that was not booted by the game: tests, tools).</summary>
    public static GameRun Current => RunPart<GameRun>.Current;

    // ---- the level in play (Global) --------------------------------------------------------
    public int count;
    public int birdCount;
    public int TotalbirdCount;
    public int target;
    public List<GameObject> botList = new();
    public List<Shatterable> brokenBotList = new();
    public bool tutorialDisplaye;
    public int retryCount = 3;
    public bool isBottleCollission;
    public int noOfTries;
    public float BirdColliderRadiusBig = 0.25f;
    public float BirdColliderRadiusNormal = 0.25f;
    public float BirdColliderRadiusZero;
    public int CurrentLeveltoPlay;
    public float backFillAdGapToContinue = 120f;
    public int TotalStarsAchivedWorld1, TotalStarsAchivedWorld2, TotalStarsAchivedWorld3, TotalStarsAchivedWorld4, TotalStarsAchivedWorld5;
    public int World2ReqStars = 50, World3ReqStars = 30, World4ReqStars = 20, World5ReqStars = 20;
    public bool loadedFromServer;
    public bool isBannerEnabled;
    public bool isIntersitialsEnabled;
    public bool isRewaredAdsEnabled;

    // ---- what is chosen and what the chosen world holds ------------------------------------
    public int worldSelected;
    public int worldNumb;
    public bool[] unlockedLevels = Array.Empty<bool>();
    public int[] levelStars = Array.Empty<int>();
    public int[] ballCounts = { 2, 2, 2, 2, 2, -1 };
    public DateOnly? dailyDate;
    public string? dailyLevelPath;
    public int dailyLookWorld;

    // ---- the editor's session (EditorSession): the layout kept over a test play, its file, the verdict ----
    public string? editorLayout;
    public string? editorSavedAs;
    public string? editorOpenPath;
    public string? testPlayFile;
    public int testPlayWorld;
    public int testPlayStars;
    public bool watching;
    public bool watchStopped;
    public System.Text.Json.Nodes.JsonObject? editorVerdict;
    public string? editorVerdictOf;
    public string? editorReturnScene;
    public string? editorPlayedFile;

    // ---- the one-of-a-kind components of the run -------------------------------------------
    public GameManager? gameManager;
    public GameManager? pigsGameManager;
    public SoundsHandler? soundsHandler;
    public BGSoundScript? music;
    public BirdAnimations? birdAnimations;
    public AnalyticsEvents? analytics;
    public StoreManager? store;
    public IAdManager? adManagerInterface;
    public AdManager? adManager;
    public UIPagesHandler? pages;
    public GifAdsManager? gifAds;
    public RemoteConfiguration? remoteConfiguration;
    public AppOpenAdManager? appOpenAds;

    // ---- sound switches ---------------------------------------------------------------------
    public bool ismutemusic;
    public bool ismutesound;
    public bool effectsMuted;
    public AudioSource? effectsSource;
    public readonly Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);

    // ---- adverts ----------------------------------------------------------------------------
    public string interstitialId = "";
    public bool noAds;
    public Func<IStoreVideoReward?> findStore = () => EngineObject.FindObjectOfType<IStoreVideoReward>();
    public Func<IWheelVideoReward?> findWheel = () => EngineObject.FindObjectOfType<IWheelVideoReward>();
    public readonly HashSet<string> missingRewardLogged = new();
    public AdNetworkSettings? adNetworkSettings;
    public object? adNetworkService;
    public readonly List<(double due, LocalAd ad)> adsPending = new();
    public readonly List<string> adCalls = new();
    public bool adFocusLost, adFocusBack;
    public AdPresentation? adOnScreen;
    public readonly List<BannerView> banners = new();
    public IReadOnlyList<string> testDeviceIds = Array.Empty<string>();
}
