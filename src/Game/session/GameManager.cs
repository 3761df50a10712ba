using System.Collections;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// Runs one level of a gameplay scene: keeps the chosen layout, creates the balls, counts the
/// bottles, drives the throw cycle (ball to the slingshot, throw, camera back, decide), opens the
/// win and loss panels, pays stars and coins and serves the level screen's buttons. The operations keep their
/// names here (scenes and other components call them); their work is done by concern in <see cref="ThrowCycle"/>,
/// <see cref="LevelCompletion"/>, <see cref="LevelFailure"/> and <see cref="PowerBalls"/>.
/// </summary>
public class GameManager : Behaviour
{
    public delegate void coinsUpdated();

    /// <summary>The controller of the current gameplay scene.</summary>
    public static GameManager? Instance { get => GameRun.Current.gameManager; set => GameRun.Current.gameManager = value; }

    /// <summary>Power balls owned per slot (working copy of "ballPowerCounts").</summary>
    public static int[] ballCounts { get => GameRun.Current.ballCounts; set => GameRun.Current.ballCounts = value; }

    /// <summary>The stored coin balance may have changed: coin labels read it again.</summary>
    public static event coinsUpdated? coinsUpdatedEvent;

    public const string CoinsKey = "coins";
    public const string BallCountsKey = "ballPowerCounts";

    // ---- scene data ----------------------------------------------------------------------
    public CameraFollow? cameraFollow;
    public SlingShot? slingShot;
    public GameObject? ballTemplate;
    public Transform? birdsgroup;
    /// <summary>
    /// Indexed by the level's number within its world, not by its layout slot in the scene; a level
    /// beyond the array gets no created balls. The last ball of the group is held back as the
    /// spare, so a value of 4 with an otherwise empty group gives 3 playable balls.
    /// </summary>
    public int[] Level_ballCount = Array.Empty<int>();
    /// <summary>
    /// Levels marked true earn three stars through LevelCompleteByBottle however many balls were
    /// used; the other win methods don't read it.
    /// </summary>
    public bool[] Give3Stars = Array.Empty<bool>();
    public Transform? LevelsParent;
    public GameObject? gameOverPanel, gameFailed;
    public GameObject? rewardCanvas;
    public GameObject? SkipLevelBtn;
    public GameObject? ingamePausePanel, gamePausePanel;
    public GameObject? pauseBtn, replayBtn;
    public GameObject? tutorAnim, tutorOkBtn;
    public GameObject? levelup, retry;
    public Text? levelNo, levelNoFail;
    public GameObject[] stars = Array.Empty<GameObject>();
    public ParticleEffect? CoinsEffect;
    public Text? totalcoinsatWin;
    public Sprite[] BottleSkins = Array.Empty<Sprite>();
    /// <summary>
    /// One price per slot that can be bought. AddPowerBalls checks the index against this array as
    /// well as ballCounts, so with five prices slot 5 cannot be bought.
    /// </summary>
    public int[] powerPrices = { 100, 100, 100, 100, 100 };
    public Transform[] ballCountTxts = Array.Empty<Transform>();
    public Text? ballCountTxt;

    // the level's operations by concern; each works on this component's objects and state
    private readonly ThrowCycle _throwCycle;
    private readonly LevelCompletion _completion;
    private readonly LevelFailure _failure;
    private readonly PowerBalls _powerBalls;

    public GameManager()
    {
        _throwCycle = new ThrowCycle(this);
        _completion = new LevelCompletion(this);
        _failure = new LevelFailure(this);
        _powerBalls = new PowerBalls(this);
    }

    // ---- working state -------------------------------------------------------------------
    private GameState _gameState = GameState.Start;
    internal GameState _stateBeforeVideo = GameState.Start;

    /// <summary>
    /// Where the session is. The advertising component sets <see cref="GameState.Reward_Video_Completed"/> when any
    /// rewarded video closes; the state before it is kept, so that a video this level does not pay for (the store's
    /// coins, an unpaid skip) hands the level back as it was instead of leaving the slingshot dead.
    /// </summary>
    public GameState gameState
    {
        get => _gameState;
        set
        {
            if (value == GameState.Reward_Video_Completed && _gameState != GameState.Reward_Video_Completed) _stateBeforeVideo = _gameState;
            _gameState = value;
        }
    }
    /// <summary>
    /// Filled once in Awake and not pruned afterwards: a destroyed object keeps its entry and
    /// simply tests false. That keeps indexes into birds steady, and it means the list counts say
    /// nothing about what is still alive.
    /// </summary>
    public List<GameObject> bricks = new(), birds = new(), pigs = new();
    public GameObject? rewardBall;
    /// <summary>
    /// Index into birds of the ball due at the slingshot. CameraReturned works it out afresh from
    /// the number of children left in birdsgroup.
    /// </summary>
    public int currentBirdIndex;
    /// <summary>
    /// Children of birdsgroup at the start, the spare included, so it is one more than birds.Count
    /// whenever the group isn't empty.
    /// </summary>
    public int intialbirdcount;
    public bool isReward;
    /// <summary>
    /// False for two seconds after a camera return has begun, so that a second one cannot start on
    /// top of it; resetFlag sets it again.
    /// </summary>
    public bool flag = true;
    /// <summary>
    /// Limits the extra-ball offer to one per scene load; checkBottleCollision sets it even when no
    /// video was ready to show.
    /// </summary>
    public bool rewardUsed;
    public float startTime;
    public DateTime SessionStart, SessionEnd;
    public Text? rewardtext;

    /// <summary>
    /// Won or lost for good. A bottle can still touch the ground after the failed panel has opened (one that fell
    /// in the water sinks onto the sand under it), and water or a hazard can still catch one after a win: neither
    /// may turn the result round.
    /// </summary>
    public LevelOutcome outcome { get; internal set; }

    public bool HasEnded => outcome != LevelOutcome.Undecided;

    internal static IAdManager? Ads => IAdManager._instance;

    internal static int L => Global.CurrentLeveltoPlay;

    internal static int W => WorldSelectionHandler.worldSelected;

    // ---- creation ------------------------------------------------------------------------

    protected override void Awake()
    {
        Log.Info("GameManager: setting up level " + L + " of world " + W);
        // published now as well as before the first frame, so bottles and balls that start in
        // the same frame find it whatever their order
        Instance = this;
        _scene = gameObject.scene;
        try { Ads?.HideLoadingPanel(); } catch (Exception e) { Log.Caught(e, "HideLoadingPanel"); }
        rewardUsed = false;
        if (CoinsEffect) CoinsEffect!.Stop();
        if (LevelsParent)
        {
            var layouts = LevelsParent!.Children.ToArray();
            for (int i = 0; i < layouts.Length; i++)
            {
                var child = layouts[i].gameObject;
                if (i == L % GameScenes.LevelsPerScene) child.SetActive(true);
                else { child.SetActive(false); Destroy(child); }
            }
        }
        if (W == 0 && L == 0 && tutorAnim && !DailyScene.IsActive) tutorAnim!.SetActive(true);
        if (cameraFollow) return;
        cameraFollow = FindObjectOfType<CameraFollow>();
        if (!slingShot) slingShot = FindObjectOfType<SlingShot>();
        if (slingShot)
        {
            slingShot!.enabled = false;
            slingShot.SetSlingshotLinerenderersActive(false);
        }
        int balls = L >= 0 && L < Level_ballCount.Length ? Level_ballCount[L] : 0;
        if (ballTemplate && birdsgroup)
            for (int i = 1; i <= balls; i++)
            {
                var ball = Instantiate(ballTemplate!, birdsgroup);
                ball.name = "Ball" + i;
            }
        bricks = GameObject.FindGameObjectsWithTag("Brick").ToList();
        birds = new List<GameObject>();
        intialbirdcount = birdsgroup ? birdsgroup!.childCount : 0;
        for (int i = 0; i < intialbirdcount; i++)
        {
            var child = birdsgroup!.GetChild(i).gameObject;
            child.transform.localPosition = Vector3.Zero;
            if (i == intialbirdcount - 1) { child.SetActive(false); rewardBall = child; }
            else birds.Add(child);
        }
        foreach (var b in birds)
        {
            var col = b.GetComponent<CircleCollider2D>();
            if (col != null) col.enabled = false;
            var sr = b.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
        }
        pigs = GameObject.FindGameObjectsWithTag("pig").ToList();
        Global.target = pigs.Count;
        Global.birdCount = 0;
        Global.TotalbirdCount = birds.Count;
        gameState = GameState.Start;
    }

    protected override void OnEnable()
    {
        // Needs the references that Awake looks up. Following a throw takes both slingshot and
        // camera, while putting the hint away takes the slingshot alone; OnDisable removes both
        // handlers, and removing one that was not added does nothing.
        if (slingShot && cameraFollow) slingShot!.birdThrown += OnBirdThrown;
        if (slingShot) slingShot!.birdThrown += DismissTutorial;
    }

    protected override void OnDisable()
    {
        if (slingShot)
        {
            slingShot!.birdThrown -= OnBirdThrown;
            slingShot.birdThrown -= DismissTutorial;
        }
    }

    /// <summary>The first throw, or Esc, puts the tutorial hint away as its Continue button does.</summary>
    public void DismissTutorial() => Show(tutorAnim, false);

    protected override void OnDestroy()
    {
        bool current = ReferenceEquals(Instance, this) || !Instance;
        if (ReferenceEquals(Instance, this)) Instance = null;
        // a second controller in the same scene going away leaves the level's entries to the one that runs it
        if (current) ReleaseLevelEntries();
        if (UiSystem.Instance is { } ui && ReferenceEquals(ui.worldHasKeys, _keysToWorld)) ui.worldHasKeys = null;
    }

    /// <summary>
    /// The delegate is kept because converting KeysToWorld again would make a new object, and the
    /// reference comparison in OnDestroy would then fail.
    /// </summary>
    private Func<bool>? _keysToWorld;

    /// <summary>
    /// The counted and the shattered bottles belong to the level that made them: kept in the shared lists after it
    /// ends, each would hold its whole old level in memory for the rest of the run. Entries of another level (or
    /// already gone) are left to that level.
    /// </summary>
    private void ReleaseLevelEntries()
    {
        var scene = _scene;
        Global.botList.RemoveAll(go => !go || go.scene == scene);
        Global.brokenBotList.RemoveAll(s => !s || s.gameObject.scene == scene);
    }

    private Scene? _scene;

    /// <summary>
    /// In play with no panel or offer open, the arrows, Enter, Space and the pad's stick aim and throw;
    /// otherwise they move through the open panel's buttons.
    /// </summary>
    private bool KeysToWorld() => this && !IsDestroyed
        && gameState is GameState.Start or GameState.BirdMovingToSlingshot or GameState.Playing
        && !Active(gameOverPanel) && !Active(gameFailed) && !Active(gamePausePanel) && !Active(rewardCanvas)
        && !SettingsScreen.HasKeyboard;

    protected override void Start()
    {
        MobileAnalytics.LogEvent("progress", "percent", (double)0.4f);
        Instance = this;
        if (UiSystem.Instance is { } ui) ui.worldHasKeys = _keysToWorld = KeysToWorld;
        Log.Enabled = false;
        startTime = Time.time;
        SessionStart = Time.utcNow;
        if (levelNo) levelNo!.text = (L + 1).ToString();
        if (levelNoFail) levelNoFail!.text = (L + 1).ToString();
        if (DailyScene.IsActive) DailyScene.Badge(levelNo, levelNoFail);
        ballCounts = StoredProgress.Ints(BallCountsKey, 2, 6);
        SetCountTexts();
        ShowBallsCount();
        try
        {
            var ads = Ads;
            if (ads != null)
            {
                if (!ads.IsInterstitialLoaded && Global.isIntersitialsEnabled) ads.RequestInterstitial();
                if (!ads.IsRewardedVideoLoaded && Global.isRewaredAdsEnabled) ads.RequestRewardBasedVideo();
            }
        }
        catch (Exception e) { Log.Caught(e, "advert requests"); }
        if (SkipLevelBtn) SkipLevelBtn!.SetActive(Global.noOfTries >= Global.retryCount && CanShowRewarded());
        MobileAnalytics.LogEvent(MobileAnalytics.EventLevelStart, new AnalyticsParameter(MobileAnalytics.ParameterLevel, "W" + W + "_L" + L));
        EngineAnalytics.CustomEvent(W + " " + L + "- Started ", new Dictionary<string, object> { ["LEVEL"] = Global.retryCount });
        if (rewardCanvas && rewardCanvas!.transform.childCount > 0)
            rewardtext = rewardCanvas.transform.GetChild(0).GetComponent<Text>();
    }

    internal static bool RewardedLoaded() => Ads is { } a && a.IsRewardedVideoLoaded;

    /// <summary>
    /// The second network counts when it is both ready and enabled. RewardedLoaded asks the first
    /// network alone, and that narrower test decides on the extra-ball offer.
    /// </summary>
    private static bool CanShowRewarded() => Ads is { } a && (a.IsRewardedVideoLoaded || a.secondNetworkRewardReady && a.enableSecondVideoNetwork);

    internal static bool Active(GameObject? go) => go && go!.activeSelf;

    internal static void Show(GameObject? go, bool on) { if (go) go!.SetActive(on); }

    /// <summary>The balls-left label.</summary>
    public void ShowBallsCount()
    {
        if (!ballCountTxt) return;
        // Leaves out the ball at the slingshot: with three playable balls the label reads 2, 1, 0
        // as the index goes 0, 1, 2, and stays at 0 beyond that.
        ballCountTxt!.text = currentBirdIndex < birds.Count ? (birds.Count - currentBirdIndex - 1).ToString() : "0";
    }

    // ---- every frame ---------------------------------------------------------------------

    protected override void Update()
    {
        DesktopKeys();
        try
        {
            if (Global.count >= Global.target && Active(gameOverPanel) && Active(retry) && !Active(levelup)) Show(levelup, true);
            var ads = Ads;
            if (Active(gameOverPanel))
            {
                if (slingShot) slingShot!.SetSlingshotLinerenderersActive(false);
                ads?.hidebanner();
            }
            if (Active(gameFailed)) ads?.hidebanner();
            // a panel over the level puts the tutorial hint away: it would show through
            if (Active(tutorAnim) && (Active(gamePausePanel) || Active(gameOverPanel) || Active(gameFailed))) DismissTutorial();
            if (!Active(gameOverPanel) && !Active(gameFailed) && L > 3 && ads != null && ads.enableBanner) ads.showbanner();
            if (gameState == GameState.Start)
            {
                if (Global.tutorialDisplaye)
                {
                    Show(tutorAnim, false);
                    Show(tutorOkBtn, false);
                    Show(pauseBtn, true);
                    Show(replayBtn, true);
                }
                AnimateBirdToSlingshot();
                return;
            }
            if (gameState != GameState.Playing || !slingShot || slingShot!.slingShootState != SlingshotState.BirdFlying) return;
            if (!BricksBirdsPigsStoppedMoving() && slingShot.SecondsSinceThrown <= 3.0) return;
            slingShot.enabled = false;
            slingShot.SetSlingshotLinerenderersActive(false);
            Log.Info("throw over, camera back");
            if (cameraFollow) AnimateCameraToStartPosition();
            gameState = GameState.BirdMovingToSlingshot;
        }
        catch (Exception e) { Log.Caught(e, "GameManager.Update"); }
    }

    /// <summary>Esc pauses (or resumes) in play, R replays the level.</summary>
    private void DesktopKeys()
    {
        try
        {
            if (SettingsScreen.HasKeyboard) return;
            bool ended = Active(gameOverPanel) || Active(gameFailed);
            if (Input.GetKeyDown(Keys.Escape) && tutorAnim && tutorAnim!.activeInHierarchy) DismissTutorial();
            else if (Input.GetKeyDown(Keys.Escape) && !ended)
            {
                if (Active(gamePausePanel)) resume();
                else pause();
            }
            if (Input.GetKeyDown(Keys.R)) Load();
            if (!ended && !Active(gamePausePanel)) PowerBallKeys();
        }
        catch (Exception e) { Log.Caught(e, "GameManager keys"); }
    }

    internal static readonly Keys[] s_powerKeys = { Keys.D1, Keys.D2, Keys.D3, Keys.D4, Keys.D5 };
    internal static readonly Keys[] s_powerPadKeys = { Keys.NumPad1, Keys.NumPad2, Keys.NumPad3, Keys.NumPad4, Keys.NumPad5 };

    /// <summary>Keys 1 to 5 press the power-ball buttons in their row order, as a click would.</summary>
    internal void PowerBallKeys() => _powerBalls.PowerBallKeys();

    /// <summary>
    /// Tests for existence, not movement: true when no listed block, ball or bottle is alive.
    /// Waiting balls count too, so one ball in reserve makes it false and leaves the three-second
    /// limit in Update to end the throw.
    /// </summary>
    public bool BricksBirdsPigsStoppedMoving()
    {
        var seen = new HashSet<GameObject>();
        foreach (var list in new[] { bricks, birds, pigs })
            foreach (var go in list)
            {
                // This skips plain null entries and objects already seen; the engine's own test on
                // the next line tells live objects from destroyed ones.
                if (go is null || !seen.Add(go)) continue;
                if (go) return false;
            }
        return true;
    }

    /// <summary>True when every bottle of the level has been destroyed (also for a level without bottles).</summary>
    public bool AllPigsAreDestroyed()
    {
        // Looks at the bottles themselves, whereas checkResult goes by Global.count. A win through
        // checkResult therefore needs the counter to have caught up as well.
        foreach (var p in pigs) if (p) return false;
        return true;
    }

    // ---- ball placement and the throw cycle ----------------------------------------------

    internal GameObject? BallInPlay => isReward ? rewardBall : currentBirdIndex >= 0 && currentBirdIndex < birds.Count ? birds[currentBirdIndex] : null;

    public void AnimateBirdToSlingshot() => _throwCycle.AnimateBirdToSlingshot();

    internal void BallArrived() => _throwCycle.BallArrived();

    internal void OnBirdThrown() => _throwCycle.OnBirdThrown();

    public void resetFlag() => flag = true;

    internal void AnimateCameraToStartPosition() => _throwCycle.AnimateCameraToStartPosition();

    internal void CameraReturned() => _throwCycle.CameraReturned();

    // ---- buttons -------------------------------------------------------------------------

    private static void ClickSound()
    {
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(4, 0);
    }

    public void pause()
    {
        ClickSound();
        // Outside Playing, Update doesn't judge the throw, and KeysToWorld returns false, so the
        // arrows move through the pause panel's buttons.
        gameState = GameState.Pause;
        Show(ingamePausePanel, false);
        Show(gamePausePanel, true);
    }

    public void resume()
    {
        ClickSound();
        try { FindObjectOfType<ILevelTimer>()?.StartGame(); }
        catch (Exception e) { Log.Caught(e, "level timer"); }
        gameState = GameState.Playing;
        Show(gamePausePanel, false);
        Show(ingamePausePanel, true);
    }

    public void Load()
    {
        try { Ads?.ShowLoadingPanel(); } catch (Exception e) { Log.Caught(e, "ShowLoadingPanel"); }
        Global.tutorialDisplaye = true;
        Global.noOfTries++;
        ClickSound();
        try
        {
            var ads = Ads;
            if (ads != null && !Active(gameOverPanel) && !Active(gameFailed) && Time.time - ads.lastAdDisplayTime > ads.ReplayAdInterval)
                ads.ShowCommonInterstitial();
        }
        catch (Exception e) { Log.Caught(e, "replay advert"); }
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void NextLevel()
    {
        var ads = Ads;
        // When the last advert is long enough ago and a video is ready, the offer panel opens and
        // the move stops here; ingamevideosuccess calls donextlevelcall once the video has been
        // watched.
        if (ads != null && Time.time - ads.lastAdDisplayTime > Global.backFillAdGapToContinue && ads.IsRewardedVideoLoaded)
        {
            ads.rewardTypeToUnlock = RewardType.continuegame;
            SetOfferText("Level.ContinueGame");
            Show(rewardCanvas, true);
            return;
        }
        donextlevelcall();
    }

    /// <summary>
    /// Puts an offer's question ("Need Extra Ball?", "Continue game?") on the reward panel in the
    /// player's language. A text that follows the language is re-keyed, so it keeps the question
    /// when the panel opens and when the language changes.
    /// </summary>
    internal void SetOfferText(string key)
    {
        if (!rewardtext) return;
        if (rewardtext!.GetComponent<LocalizedText>() is { } localized) localized.SetKey(key);
        else rewardtext.text = GameTexts.Get(key);
    }

    public void donextlevelcall()
    {
        if (EditorSession.TestPlaying) { EditorSession.EndTestPlay(); return; }
        try { Ads?.ShowLoadingPanel(); } catch (Exception e) { Log.Caught(e, "ShowLoadingPanel"); }
        SessionStart = Time.utcNow;
        Global.noOfTries = 0;
        if (DailyScene.IsActive) { SceneManager.LoadScene(GameScenes.LevelSelection); return; }
        var totals = WorldSelectionHandler.totalLevels;
        if (W >= 0 && W < totals.Length && L < totals[W] - 1) Global.CurrentLeveltoPlay++;
        else
        {
            WorldSelectionHandler.worldSelected++;
            Global.CurrentLeveltoPlay = 0;
        }
        string next = "GamePlay_W" + WorldSelectionHandler.worldSelected + "_" + (Global.CurrentLeveltoPlay / GameScenes.LevelsPerScene);
        // past the last world there is no scene to go on to: back to the level pages
        if (WorldSelectionHandler.worldSelected >= totals.Length || !SceneExists(next))
        {
            Log.Warning("no scene " + next + " to go on to; back to level selection");
            if (WorldSelectionHandler.worldSelected >= totals.Length) WorldSelectionHandler.worldSelected = totals.Length - 1;
            SceneManager.LoadScene(GameScenes.LevelSelection);
            return;
        }
        SceneManager.LoadScene(next);
    }

    /// <summary>
    /// Without a scene source the answer is false, which sends the player back to level selection
    /// instead of into a failed load.
    /// </summary>
    private static bool SceneExists(string name) => Runtime.Current.Scenes.Source?.Exists(name) ?? false;

    public void GoBack()
    {
        ClickSound();
        try
        {
            if (!Active(gameOverPanel) && !Active(gameFailed)) Ads?.ShowCommonInterstitial();
        }
        catch (Exception e) { Log.Caught(e, "back advert"); }
        Global.noOfTries = 0;
        Time.timeScale = 1f;
        if (EditorSession.TestPlaying) { EditorSession.EndTestPlay(); return; }
        SceneManager.LoadScene(GameScenes.LevelSelection);
    }

    public void GoBackToWorldSel() => GoBack();

    public void doneSelected()
    {
        Show(tutorAnim, false);
        AnimateBirdToSlingshot();
    }

    public void enableSling()
    {
        if (!slingShot) return;
        slingShot!.SetSlingshotLinerenderersActive(true);
        slingShot.enabled = true;
    }

    /// <summary>The ball due at the slingshot: the spare after a paid extra-ball video, else the ball in play.</summary>
    public GameObject? getBall()
    {
        if (gameState == GameState.RewardState_Success) return rewardBall;
        return currentBirdIndex >= 0 && currentBirdIndex < birds.Count ? birds[currentBirdIndex] : null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Regaining focus is the moment to collect a video's reward. On other focus changes
        // ingamevideosuccess returns at once, as gameState is not Reward_Video_Completed.
        if (hasFocus) ingamevideosuccess();
    }

    // ---- power balls ---------------------------------------------------------------------

    public void SetCountTexts() => _powerBalls.SetCountTexts();

    public bool ChangeBallCounts(int index) => _powerBalls.ChangeBallCounts(index);

    public void AddPowerBalls(int index) => _powerBalls.AddPowerBalls(index);

    /// <summary>Opens the skin store over the level, or closes it when it is open.</summary>
    public void StorePanel() => _powerBalls.StorePanel();

    // ---- coins ---------------------------------------------------------------------------

    /// <summary>The player's coins: never below 0 (a negative stored value reads as 0).</summary>
    public static int GetCoins()
    {
        int coins = StoredSettings.GetInt(CoinsKey, 0);
        if (coins >= 0) return coins;
        Log.Warning($"coins: the stored balance {coins} is negative; read as 0");
        return 0;
    }

    /// <summary>Changes the balance by <paramref name="delta"/>, held between 0 and the largest int rather than wrapping.</summary>
    public static void ChangeCoins(long delta)
    {
        // The sum is made in long and then clamped: 50 coins less 80 gives 0, and 2147483600 plus
        // 100 gives 2147483647.
        long next = Math.Clamp(GetCoins() + delta, 0L, int.MaxValue);
        StoredSettings.SetInt(CoinsKey, (int)next);
    }

    public static void DeductCoins(int coinsToDeduct)
    {
        // Widened before the sign is turned, since negating the smallest int as an int would wrap
        // back to itself.
        ChangeCoins(-(long)coinsToDeduct);
        RaiseCoinsUpdated();
    }

    /// <summary>
    /// Changes no balance; it tells the labels to read it again. Call ChangeCoins first, as
    /// ShowCoinsAnimation does.
    /// </summary>
    public static void AddCoins() => RaiseCoinsUpdated();

    private static void RaiseCoinsUpdated()
    {
        var handlers = coinsUpdatedEvent;
        if (handlers == null) return;
        foreach (coinsUpdated h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Caught(e, "coin label"); }
        }
    }

    // ---- level complete ------------------------------------------------------------------

    /// <summary>Stars for r playable balls left: 3 above one, 2 for one, 1 otherwise.</summary>
    public static int StarRule(int ballsLeft) => ballsLeft > 1 ? 3 : ballsLeft == 1 ? 2 : 1;

    internal static int BallsLeft => Global.TotalbirdCount - Global.birdCount;

    /// <summary>Opens the level of the selected world after a win (the last level of a world opens nothing).</summary>
    internal static void UnlockRule()
    {
        if (DailyScene.IsActive) return;
        var totals = WorldSelectionHandler.totalLevels;
        if (W < 0 || W >= totals.Length || EditorSession.TestPlaying) return;
        if (L < totals[W] - 1)
        {
            LevelSelectionHandler.UnlockLevel(L);
            LevelSelectionHandler.UnlockLevel(L + 1);
        }
    }

    internal static void FinishEvent()
        => EngineAnalytics.CustomEvent(W + " " + L + "- Finish ", new Dictionary<string, object> { ["LEVEL"] = Global.retryCount });

    /// <summary>The win set off by the bottle whose ground contact downs the last bottle.</summary>
    public void LevelCompleteByBottle() => _completion.LevelCompleteByBottle();

    public void ShowNewLevelComplete() => _completion.ShowNewLevelComplete();

    public void checkResult() => _completion.checkResult();

    public void showLevelComplete() => _completion.showLevelComplete();

    public void NewShowStars(int count) => _completion.NewShowStars(count);

    public void ShowStars(int count) => _completion.ShowStars(count);

    /// <summary>Shows star <paramref name="i"/>: it drops from a local height to where it rests (bounce-out) while it grows from nothing; returns the growth tween.</summary>
    internal Tween? DropStarIn(int i, float fromHeight, float duration, float moveDelay, float scaleDelay, Ease scaleEase) => _completion.DropStarIn(i, fromHeight, duration, moveDelay, scaleDelay, scaleEase);

    /// <summary>Shows coins already paid and stored: the balance before, then after 2 s the count up to the balance after.</summary>
    internal IEnumerator ShowCoinsAnimation(int before, int after) => _completion.ShowCoinsAnimation(before, after);

    public void PlayStarSound() => _completion.PlayStarSound();

    public void CallAdInPigScript() => Invoke(nameof(DelayShowLevelCompleteAd), 1.75f);

    public void DelayShowLevelCompleteAd() => _completion.DelayShowLevelCompleteAd();

    // ---- bottles left and the loss check -------------------------------------------------

    internal IEnumerator CheckBottlsRemaining() => _failure.CheckBottlsRemaining();

    public void checkBottleCollision() => _failure.checkBottleCollision();

    // ---- level failed and rewarded continues ---------------------------------------------

    public void OnGameFail() => _failure.OnGameFail();

    /// <summary>
    /// Rings the bottles that still count as standing (not yet down on the ground), or takes the rings away when
    /// play goes on after all (a paid extra ball).
    /// </summary>
    public void MarkStandingBottles(bool on) => _failure.MarkStandingBottles(on);

    /// <summary>A hazard, the water, the timer or a declined offer loses the level, unless it has been won already.</summary>
    public void LoseLevel() => _failure.LoseLevel();

    public void DelayShowLevelFailAd() => _failure.DelayShowLevelFailAd();

    /// <summary>Duration bucket from the seconds part (0..59) of a level's play time.</summary>
    public static string DurationBucket(int s) =>
        s > 50 ? "Grt50" : s > 40 ? "Grt40Less50" : s > 30 ? "Grt30Less40" : s > 20 ? "Grt20Less30" : s <= 10 ? "Lessthan10" : "Grt10Less20";

    public void GOTeleHook() => _failure.GOTeleHook();

    public void needextraballactivate() => _failure.needextraballactivate();

    public void SkiplevelRewardActivate() => _failure.SkiplevelRewardActivate();

    public void ingamevideosuccess() => _failure.ingamevideosuccess();

    /// <summary>A video closed that this level does not pay for: the level goes on in the state it had before it.</summary>
    internal void ResumeAfterUnpaidVideo() => _failure.ResumeAfterUnpaidVideo();
}
