using System.Collections;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// Runs one level of a gameplay scene: keeps the chosen layout, creates the balls, counts the
/// bottles, drives the throw cycle (ball to the slingshot, throw, camera back, decide), opens the
/// win and loss panels, pays stars and coins and serves the level screen's buttons.
/// </summary>
public class GameManager : Behaviour
{
    public delegate void coinsUpdated();

    /// <summary>The controller of the current gameplay scene.</summary>
    public static GameManager? Instance;

    /// <summary>Power balls owned per slot (working copy of "ballPowerCounts").</summary>
    public static int[] ballCounts = { 2, 2, 2, 2, 2, -1 };

    /// <summary>The stored coin balance may have changed: coin labels read it again.</summary>
    public static event coinsUpdated? coinsUpdatedEvent;

    public const string CoinsKey = "coins";
    public const string BallCountsKey = "ballPowerCounts";

    // ---- scene data ----------------------------------------------------------------------
    public CameraFollow? cameraFollow;
    public SlingShot? slingShot;
    public GameObject? ballTemplate;
    public Transform? birdsgroup;
    public int[] Level_ballCount = Array.Empty<int>();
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
    public int[] powerPrices = { 100, 100, 100, 100, 100 };
    public Transform[] ballCountTxts = Array.Empty<Transform>();
    public Text? ballCountTxt;

    // ---- working state -------------------------------------------------------------------
    public GameState gameState = GameState.Start;
    public List<GameObject> bricks = new(), birds = new(), pigs = new();
    public GameObject? rewardBall;
    public int currentBirdIndex;
    public int intialbirdcount;
    public bool isReward;
    public bool flag = true;
    public bool rewardUsed;
    public float startTime;
    public DateTime SessionStart, SessionEnd;
    public Text? rewardtext;

    private static IAdManager? Ads => IAdManager._instance;

    private static int L => Global.CurrentLeveltoPlay;

    private static int W => WorldSelectionHandler.worldSelected;

    // ---- creation ------------------------------------------------------------------------

    protected override void Awake()
    {
        Log.Info("GameManager: setting up level " + L + " of world " + W);
        // published now as well as before the first frame, so bottles and balls that start in
        // the same frame find it whatever their order
        Instance = this;
        try { Ads?.HideLoadingPanel(); } catch (Exception e) { Log.Info("HideLoadingPanel: " + e.Message); }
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
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (UiSystem.Instance is { } ui && ReferenceEquals(ui.worldHasKeys, _keysToWorld)) ui.worldHasKeys = null;
    }

    private Func<bool>? _keysToWorld;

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
        catch (Exception e) { Log.Info("advert requests: " + e.Message); }
        if (SkipLevelBtn) SkipLevelBtn!.SetActive(Global.noOfTries >= Global.retryCount && CanShowRewarded());
        MobileAnalytics.LogEvent(MobileAnalytics.EventLevelStart, new AnalyticsParameter(MobileAnalytics.ParameterLevel, "W" + W + "_L" + L));
        EngineAnalytics.CustomEvent(W + " " + L + "- Started ", new Dictionary<string, object> { ["LEVEL"] = Global.retryCount });
        if (rewardCanvas && rewardCanvas!.transform.childCount > 0)
            rewardtext = rewardCanvas.transform.GetChild(0).GetComponent<Text>();
    }

    private static bool RewardedLoaded() => Ads is { } a && a.IsRewardedVideoLoaded;

    private static bool CanShowRewarded() => Ads is { } a && (a.IsRewardedVideoLoaded || a.secondNetworkRewardReady && a.enableSecondVideoNetwork);

    private static bool Active(GameObject? go) => go && go!.activeSelf;

    private static void Show(GameObject? go, bool on) { if (go) go!.SetActive(on); }

    /// <summary>The balls-left label.</summary>
    public void ShowBallsCount()
    {
        if (!ballCountTxt) return;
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
        catch (Exception e) { Log.Info("GameManager.Update: " + e.Message); }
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
        catch (Exception e) { Log.Info("GameManager keys: " + e.Message); }
    }

    private static readonly Keys[] s_powerKeys = { Keys.D1, Keys.D2, Keys.D3, Keys.D4, Keys.D5 };
    private static readonly Keys[] s_powerPadKeys = { Keys.NumPad1, Keys.NumPad2, Keys.NumPad3, Keys.NumPad4, Keys.NumPad5 };

    /// <summary>Keys 1 to 5 press the power-ball buttons in their row order, as a click would.</summary>
    private void PowerBallKeys()
    {
        for (int i = 0; i < s_powerKeys.Length && i < ballCountTxts.Length; i++)
        {
            if (!Input.GetKeyDown(s_powerKeys[i]) && !Input.GetKeyDown(s_powerPadKeys[i])) continue;
            var b = ballCountTxts[i];
            var button = b ? b!.GetComponent<Button>() : null;
            if (button != null && button.gameObject.activeInHierarchy) button.Click();
        }
    }

    public bool BricksBirdsPigsStoppedMoving()
    {
        var seen = new HashSet<GameObject>();
        foreach (var list in new[] { bricks, birds, pigs })
            foreach (var go in list)
            {
                if (go is null || !seen.Add(go)) continue;
                if (go) return false;
            }
        return true;
    }

    /// <summary>True when every bottle of the level has been destroyed (also for a level without bottles).</summary>
    public bool AllPigsAreDestroyed()
    {
        foreach (var p in pigs) if (p) return false;
        return true;
    }

    // ---- ball placement and the throw cycle ----------------------------------------------

    private GameObject? BallInPlay => isReward ? rewardBall : currentBirdIndex >= 0 && currentBirdIndex < birds.Count ? birds[currentBirdIndex] : null;

    public void AnimateBirdToSlingshot()
    {
        try
        {
            if (Global.count >= Global.target)
            {
                if (slingShot)
                {
                    slingShot!.enabled = false;
                    slingShot.SetSlingshotLinerenderersActive(false);
                }
                var inPlay = BallInPlay;
                var sr = inPlay ? inPlay!.GetComponent<SpriteRenderer>() : null;
                if (sr != null) sr.enabled = false;
                return;
            }
            if (gameState == GameState.Won || gameState == GameState.Lost) return;
            GameObject? ball;
            if (gameState == GameState.RewardState_Success)
            {
                if (rewardBall) rewardBall!.SetActive(true);
                Show(gameOverPanel, false);
                isReward = true;
                gameState = GameState.Playing;
                ball = rewardBall;
            }
            else ball = BallInPlay;
            if (slingShot) slingShot!.birdToThrow = ball;
            if (slingShot && ball && slingShot!.birdWaitPosition)
            {
                gameState = GameState.BirdMovingToSlingshot;
                var sr = ball!.GetComponent<SpriteRenderer>();
                if (sr != null) sr.enabled = true;
                var target = slingShot.birdWaitPosition!.position;
                var from = ball.transform.position / 10f;
                float d = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(target.X, target.Y));
                ball.transform.Move(target, d / 10f).SetEase(Ease.Linear).OnComplete(BallArrived);
            }
            var cam = Camera.main;
            if (cam != null && cameraFollow)
            {
                var p = cam.transform.position;
                var s = cameraFollow!.startingPosition;
                float e = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(s.X, s.Y)) / 10f;
                cam.transform.Move(s, e > 0 ? e : 0.1f);
            }
        }
        catch (Exception e) { Log.Info("AnimateBirdToSlingshot: " + e.Message); }
    }

    private void BallArrived()
    {
        Global.isBottleCollission = false;
        gameState = GameState.Playing;
        var ball = BallInPlay;
        var col = ball ? ball!.GetComponent<CircleCollider2D>() : null;
        if (col != null) col.enabled = true;
        if (slingShot)
        {
            slingShot!.enabled = true;
            slingShot.slingShootState = SlingshotState.Idle;
        }
    }

    private void OnBirdThrown()
    {
        if (!cameraFollow) return;
        if (isReward)
        {
            cameraFollow!.birdToFollow = rewardBall ? rewardBall!.transform : null;
            isReward = false;
        }
        else
        {
            var b = currentBirdIndex >= 0 && currentBirdIndex < birds.Count ? birds[currentBirdIndex] : null;
            cameraFollow!.birdToFollow = b ? b!.transform : null;
        }
        cameraFollow.isFollowing = true;
    }

    public void resetFlag() => flag = true;

    private void AnimateCameraToStartPosition()
    {
        try
        {
            if (!flag) return;
            Invoke(nameof(resetFlag), 2f);
            flag = false;
            if (!slingShot) return;
            slingShot!._ballType = SlingShot.BallType.normal;
            var cam = Camera.main;
            var start = cameraFollow!.startingPosition;
            var p = cam != null ? cam.transform.position : start;
            float e = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(start.X, start.Y));
            if (AllPigsAreDestroyed())
            {
                gameState = GameState.Won;
                Invoke(nameof(checkResult), 0.25f);
            }
            else if (birdsgroup && birdsgroup!.childCount <= 1)
            {
                gameState = GameState.Lost;
                Global.isBottleCollission = false;
                Invoke(nameof(checkBottleCollision), 3f);
            }
            float duration = e / 10f;
            if (duration <= 0) duration = 0.1f;
            if (cam != null) cam.transform.Move(start, duration).OnComplete(CameraReturned);
            else CameraReturned();
            slingShot._ballType = SlingShot.BallType.normal;
            slingShot.ChangeDisplayBallSkin();
        }
        catch (Exception e) { Log.Info("AnimateCameraToStartPosition: " + e.Message); }
    }

    private void CameraReturned()
    {
        try
        {
            if (cameraFollow) cameraFollow!.isFollowing = false;
            if (AllPigsAreDestroyed())
            {
                gameState = GameState.Won;
                Invoke(nameof(checkResult), 0.25f);
            }
            else if (birdsgroup && birdsgroup!.childCount == 0)
            {
                gameState = GameState.Lost;
                Global.isBottleCollission = false;
                Invoke(nameof(checkBottleCollision), 3f);
            }
            else
            {
                var thrown = slingShot ? slingShot!.birdToThrow : null;
                if (thrown && birdsgroup && thrown!.transform.parent != birdsgroup) Destroy(thrown);
                currentBirdIndex = intialbirdcount - (birdsgroup ? birdsgroup!.childCount : 0);
                AnimateBirdToSlingshot();
                ShowBallsCount();
            }
        }
        catch (Exception e) { Log.Info("camera return: " + e.Message); }
        StartCoroutine(CheckBottlsRemaining());
    }

    // ---- buttons -------------------------------------------------------------------------

    private static void ClickSound()
    {
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(4, 0);
    }

    public void pause()
    {
        ClickSound();
        gameState = GameState.Pause;
        Show(ingamePausePanel, false);
        Show(gamePausePanel, true);
    }

    public void resume()
    {
        ClickSound();
        try { FindObjectOfType<ILevelTimer>()?.StartGame(); }
        catch (Exception e) { Log.Info("level timer: " + e.Message); }
        gameState = GameState.Playing;
        Show(gamePausePanel, false);
        Show(ingamePausePanel, true);
    }

    public void Load()
    {
        try { Ads?.ShowLoadingPanel(); } catch (Exception e) { Log.Info("ShowLoadingPanel: " + e.Message); }
        Global.tutorialDisplaye = true;
        Global.noOfTries++;
        ClickSound();
        try
        {
            var ads = Ads;
            if (ads != null && !Active(gameOverPanel) && !Active(gameFailed) && Time.time - ads.lastAdDisplayTime > ads.ReplayAdInterval)
                ads.ShowCommonInterstitial();
        }
        catch (Exception e) { Log.Info("replay advert: " + e.Message); }
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void NextLevel()
    {
        var ads = Ads;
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
    private void SetOfferText(string key)
    {
        if (!rewardtext) return;
        if (rewardtext!.GetComponent<LocalizedText>() is { } localized) localized.SetKey(key);
        else rewardtext.text = GameTexts.Get(key);
    }

    public void donextlevelcall()
    {
        try { Ads?.ShowLoadingPanel(); } catch (Exception e) { Log.Info("ShowLoadingPanel: " + e.Message); }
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

    private static bool SceneExists(string name) => Runtime.Current.Scenes.Source?.Exists(name) ?? false;

    public void GoBack()
    {
        ClickSound();
        try
        {
            if (!Active(gameOverPanel) && !Active(gameFailed)) Ads?.ShowCommonInterstitial();
        }
        catch (Exception e) { Log.Info("back advert: " + e.Message); }
        Global.noOfTries = 0;
        Time.timeScale = 1f;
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
        if (hasFocus) ingamevideosuccess();
    }

    // ---- power balls ---------------------------------------------------------------------

    public void SetCountTexts()
    {
        for (int i = 0; i < ballCountTxts.Length && i < ballCounts.Length; i++)
        {
            var b = ballCountTxts[i];
            if (!b) continue;
            var label = b.GetComponentInChildren<Text>(true);
            if (label != null) label.text = ballCounts[i].ToString();
            var button = b.GetComponent<Button>();
            if (button != null) button.interactable = ballCounts[i] != 0;
        }
    }

    public bool ChangeBallCounts(int index)
    {
        if (index < 0 || index >= ballCounts.Length || ballCounts[index] <= 0) return false;
        ballCounts[index]--;
        StoredArrays.SetIntArray(StoredSettings.Store, BallCountsKey, ballCounts);
        SetCountTexts();
        return true;
    }

    public void AddPowerBalls(int index)
    {
        if (index < 0 || index >= powerPrices.Length || index >= ballCounts.Length) return;
        int coins = GetCoins();
        Log.Info("coins have " + coins + " powerPrice is " + powerPrices[index]);
        if (coins < powerPrices[index]) { Log.Info("Dont  have enough coins"); return; }
        DeductCoins(powerPrices[index]);
        ballCounts[index]++;
        StoredArrays.SetIntArray(StoredSettings.Store, BallCountsKey, ballCounts);
        SetCountTexts();
    }

    /// <summary>Opens the skin store over the level, or closes it when it is open.</summary>
    public void StorePanel()
    {
        try
        {
            if (Ads == null) return;
            var store = OptionalParts.Instance("StoreManager", "_instance") as Component;
            if (store == null)
            {
                Log.Info("store: not in this build");
                return;
            }
            var root = store.transform;
            bool open = root.childCount > 0 && root.GetChild(0).gameObject.activeSelf;
            if (open) IAdManager.Call(a => a.HideStorePanel(), "HideStorePanel");
            else
            {
                IAdManager.Call(a => a.ShowStorePanel(), "ShowStorePanel");
                foreach (var list in new[] { "ScrollContent", "ScrollContent2" })
                    if (store.GetType().GetField(list)?.GetValue(store) is Component content && content.GetComponent<UiRect>() is { } rect)
                        rect.anchoredPosition = Vector2.Zero;
                MobileAnalytics.LogEvent("StoreBtn_clicked_FromLevels");
            }
            string coins = GetCoins().ToString();
            if (totalcoinsatWin) totalcoinsatWin!.text = coins;
            if (store.GetType().GetField("CoinsCount")?.GetValue(store) is Text label) label.text = coins;
        }
        catch (Exception e) { Log.Info("StorePanel: " + e.Message); }
    }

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
        long next = Math.Clamp(GetCoins() + delta, 0L, int.MaxValue);
        StoredSettings.SetInt(CoinsKey, (int)next);
    }

    public static void DeductCoins(int coinsToDeduct)
    {
        ChangeCoins(-(long)coinsToDeduct);
        RaiseCoinsUpdated();
    }

    public static void AddCoins() => RaiseCoinsUpdated();

    private static void RaiseCoinsUpdated()
    {
        var handlers = coinsUpdatedEvent;
        if (handlers == null) return;
        foreach (coinsUpdated h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Info("coin label: " + e.Message); }
        }
    }

    // ---- level complete ------------------------------------------------------------------

    /// <summary>Stars for r playable balls left: 3 above one, 2 for one, 1 otherwise.</summary>
    public static int StarRule(int ballsLeft) => ballsLeft > 1 ? 3 : ballsLeft == 1 ? 2 : 1;

    private static int BallsLeft => Global.TotalbirdCount - Global.birdCount;

    /// <summary>Opens the level of the selected world after a win (the last level of a world opens nothing).</summary>
    private static void UnlockRule()
    {
        if (DailyScene.IsActive) return;
        var totals = WorldSelectionHandler.totalLevels;
        if (W < 0 || W >= totals.Length) return;
        if (L < totals[W] - 1)
        {
            LevelSelectionHandler.UnlockLevel(L);
            LevelSelectionHandler.UnlockLevel(L + 1);
        }
    }

    private static void FinishEvent()
        => EngineAnalytics.CustomEvent(W + " " + L + "- Finish ", new Dictionary<string, object> { ["LEVEL"] = Global.retryCount });

    /// <summary>The win set off by the bottle whose ground contact downs the last bottle.</summary>
    public void LevelCompleteByBottle()
    {
        gameState = GameState.Won;
        // the bottom buttons come in after the stars have landed
        var panelAnimation = gameOverPanel ? gameOverPanel!.GetComponent<UIBase>() : null;
        if (panelAnimation != null) panelAnimation.bottomElements.Delay = 2.75f;
        Show(gameOverPanel, true);
        MobileAnalytics.LogEvent(L + "_Level_Completed");
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource1Clip(0, 0);
        Show(pauseBtn, false);
        Show(replayBtn, false);
        Log.Info(W + " " + L + "-Finish");
        FinishEvent();
        UnlockRule();
        bool give3 = L >= 0 && L < Give3Stars.Length && Give3Stars[L];
        NewShowStars(give3 ? 3 : StarRule(BallsLeft));
    }

    public void ShowNewLevelComplete()
    {
        try
        {
            if (Active(gameOverPanel)) return;
            Show(gameOverPanel, true);
            MobileAnalytics.LogEvent(L + "_Level_Completed");
            MobileAnalytics.LogEvent("Completed", L.ToString(), birdsgroup ? birdsgroup!.childCount.ToString() : "0");
            Show(pauseBtn, false);
            Show(replayBtn, false);
            UnlockRule();
            int r = BallsLeft;
            string key = "W" + WorldSelectionHandler.worldNumb + "level" + L;
            int mark = StoredSettings.GetInt(key, 0);
            if (r > 1 && mark < 3) StoredSettings.SetInt(key, 3);
            else if (r > 0 && mark < 2) StoredSettings.SetInt(key, 2);
            else if (mark <= 0) StoredSettings.SetInt(key, 1);
            NewShowStars(StarRule(r));
            CallAdInPigScript();
            FinishEvent();
        }
        catch (Exception e) { Log.Info("ShowNewLevelComplete: " + e.Message); }
    }

    public void checkResult()
    {
        if (isReward) return;
        if (Global.count >= Global.target) showLevelComplete();
    }

    public void showLevelComplete()
    {
        try
        {
            if (Active(gameOverPanel)) return;
            Show(gameOverPanel, true);
            MobileAnalytics.LogEvent(L + "_Level_Completed");
            MobileAnalytics.LogEvent("Completed", L.ToString(), (long)(birdsgroup ? birdsgroup!.childCount : 0));
            Show(pauseBtn, false);
            Show(replayBtn, false);
            UnlockRule();
            int n = birds.Count - Global.birdCount;
            int star = n > 1 ? 2 : n <= 0 ? 0 : 1;
            if (star < stars.Length) Show(stars[star], true);
            CallAdInPigScript();
            FinishEvent();
        }
        catch (Exception e) { Log.Info("showLevelComplete: " + e.Message); }
    }

    public void NewShowStars(int count)
    {
        try
        {
            GOTeleHook();
            for (int i = 0; i < count && i < stars.Length; i++)
            {
                var scale = DropStarIn(i, 500f, 1.2f, 0.5f + 0.3f * i, 0.5f + 0.5f * i, Ease.OutCirc);
                scale?.OnStart(PlayStarSound);
                Log.Info("star " + (i + 1));
            }
            if (totalcoinsatWin) totalcoinsatWin!.text = GetCoins().ToString();
            // the daily level keeps a record of its own and pays once a day (coins in hundreds: the animation's unit)
            if (DailyScene.IsActive)
            {
                int pay = DailySelection.Date == DailyLevels.Today ? DailyProgress.RecordWin(DailyLevels.Today, count) : 0;
                if (pay > 0) StartCoroutine(ShowCoinsAnimation(pay / 100, 0));
                return;
            }
            int prev = L >= 0 && L < LevelSelectionHandler.levelStars.Length ? LevelSelectionHandler.levelStars[L] : 0;
            if (prev < count) StartCoroutine(ShowCoinsAnimation(count, prev));
            LevelSelectionHandler.SetStarsOfLevel(L, W, count);
        }
        catch (Exception e) { Log.Info("NewShowStars: " + e.Message); }
    }

    public void ShowStars(int count)
    {
        for (int i = 0; i < count && i < stars.Length; i++)
            DropStarIn(i, 1000f, 0.5f, 1.5f + 0.3f * i, 1.5f + 0.4f * i, Ease.OutBounce);
    }

    /// <summary>Shows star <paramref name="i"/>: it drops from a local height to where it rests (bounce-out) while it grows from nothing; returns the growth tween.</summary>
    private Tween? DropStarIn(int i, float fromHeight, float duration, float moveDelay, float scaleDelay, Ease scaleEase)
    {
        var star = stars[i];
        if (!star) return null;
        star.SetActive(true);
        var t = star.transform;
        var rest = t.localPosition;
        var restScale = t.localScale;
        t.localPosition = new Vector3(rest.X, fromHeight, rest.Z);
        t.LocalMoveY(rest.Y, duration).SetDelay(moveDelay).SetEase(Ease.OutBounce);
        t.localScale = Vector3.Zero;
        return t.Scale(restScale, duration).SetDelay(scaleDelay).SetEase(scaleEase);
    }

    private IEnumerator ShowCoinsAnimation(int t, int s)
    {
        if (totalcoinsatWin) totalcoinsatWin!.text = GetCoins().ToString();
        yield return new WaitForSeconds(2f);
        try
        {
            int k = t - s;
            int before = GetCoins();
            ChangeCoins(100L * k);
            int after = GetCoins();
            if (totalcoinsatWin)
            {
                var counter = totalcoinsatWin!.GetComponent<CoinCountUp>();
                if (counter != null) counter.Run(before, after);
                else totalcoinsatWin.text = after.ToString();
            }
            if (CoinsEffect) CoinsEffect!.Play();
            AddCoins();
        }
        catch (Exception e) { Log.Info("coin reward: " + e.Message); }
        yield return null;
    }

    public void PlayStarSound()
    {
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(3, 0);
    }

    public void CallAdInPigScript() => Invoke(nameof(DelayShowLevelCompleteAd), 1.75f);

    public void DelayShowLevelCompleteAd()
    {
        try { Ads?.ShowGameWinInterstitial(); }
        catch (Exception e) { Log.Info("win advert: " + e.Message); }
    }

    // ---- bottles left and the loss check -------------------------------------------------

    private IEnumerator CheckBottlsRemaining()
    {
        yield return new WaitForSeconds(2f);
        try
        {
            int n = FindObjectsOfType<Pig>().Count;
            Log.Info("bottles pending.. 1" + n);
            if (n == 0) { ShowNewLevelComplete(); yield break; }
        }
        catch (Exception e) { Log.Info("bottles pending: " + e.Message); }
        yield return new WaitForSeconds(1f);
        int m = FindObjectsOfType<Pig>().Count;
        Log.Info("bottles pending.. 2 " + m);
        if (m == 0) ShowNewLevelComplete();
    }

    public void checkBottleCollision()
    {
        try
        {
            int left = birdsgroup ? birdsgroup!.childCount : 0;
            Log.Info("Birds count  " + left);
            if (Global.isBottleCollission)
            {
                if (left < 2 && !Active(gameOverPanel)) OnGameFail();
                return;
            }
            if (!Active(rewardCanvas) && Global.target - Global.count <= 2 && !rewardUsed)
            {
                Show(ingamePausePanel, false);
                SetOfferText("Level.NeedExtraBall");
                rewardUsed = true;
                if (RewardedLoaded())
                {
                    Ads!.rewardTypeToUnlock = RewardType.extraball;
                    Show(rewardCanvas, true);
                }
                else OnGameFail();
                return;
            }
            if (left < 2) OnGameFail();
        }
        catch (Exception e) { Log.Info("checkBottleCollision: " + e.Message); }
    }

    // ---- level failed and rewarded continues ---------------------------------------------

    public void OnGameFail()
    {
        try
        {
            if (Active(gameFailed)) return;
            Invoke(nameof(DelayShowLevelFailAd), 1f);
            Show(gameFailed, true);
            MobileAnalytics.LogEvent(L + "_Level_Failed");
            MobileAnalytics.LogEvent("Failed", L.ToString(), (long)Global.count);
            Show(pauseBtn, false);
            Show(replayBtn, false);
            Show(rewardCanvas, false);
            if (SoundsHandler.Instance != null && !SoundEffectManager.IsMuted()) SoundsHandler.Instance.PlaySource1Clip(1, 0);
            GOTeleHook();
            EngineAnalytics.CustomEvent(W + " " + L + "- Failed ", new Dictionary<string, object> { ["LEVEL"] = Global.retryCount });
        }
        catch (Exception e) { Log.Info("OnGameFail: " + e.Message); }
    }

    public void DelayShowLevelFailAd()
    {
        try { Ads?.ShowGameFailInterstitial(); }
        catch (Exception e) { Log.Info("fail advert: " + e.Message); }
    }

    /// <summary>Duration bucket from the seconds part (0..59) of a level's play time.</summary>
    public static string DurationBucket(int s) =>
        s > 50 ? "Grt50" : s > 40 ? "Grt40Less50" : s > 30 ? "Grt30Less40" : s > 20 ? "Grt20Less30" : s <= 10 ? "Lessthan10" : "Grt10Less20";

    public void GOTeleHook()
    {
        try
        {
            if (L < 10 && W < 2)
            {
                SessionEnd = Time.utcNow;
                int s = (SessionEnd - SessionStart).Seconds;
                MobileAnalytics.LogEvent("S" + (W + 1) + "_L" + (L + 1) + "_SD_" + DurationBucket(s));
            }
            if (L == 9 && W == 0 && AnalyticsEvents.instance)
                MobileAnalytics.LogEvent("GSD_" + (Time.realtimeSinceStartup > 500f ? "MoreThan_9Mins" : "LessThan_9Mins"));
        }
        catch (Exception e) { Log.Info("GOTeleHook: " + e.Message); }
    }

    public void needextraballactivate()
    {
        var ads = Ads;
        if (ads == null) return;
        ads.rewardTypeToUnlock = RewardType.extraball;
        ads.ShowRewardedVideo();
    }

    public void SkiplevelRewardActivate()
    {
        var ads = Ads;
        if (ads == null) return;
        ads.rewardTypeToUnlock = RewardType.skiplevel;
        ads.ShowRewardedVideo();
    }

    public void ingamevideosuccess()
    {
        try
        {
            var ads = Ads;
            if (ads == null || gameState != GameState.Reward_Video_Completed) return;
            string where = "W" + W + "_L" + L;
            switch (ads.rewardTypeToUnlock)
            {
                case RewardType.extraball:
                    if (!Active(rewardCanvas)) return;
                    if (ads.rewardedvideosuccess)
                    {
                        Show(ingamePausePanel, true);
                        Show(rewardCanvas, false);
                        gameState = GameState.RewardState_Success;
                        AnimateBirdToSlingshot();
                        Log.Info("extra ball paid");
                        MobileAnalytics.LogEvent("RewardVideoSuccess", "Revive", where);
                    }
                    else
                    {
                        gameState = GameState.Lost;
                        OnGameFail();
                    }
                    break;
                case RewardType.skiplevel:
                    if (!ads.rewardedvideosuccess) return;
                    Show(SkipLevelBtn, false);
                    StoredSettings.SetInt("W" + WorldSelectionHandler.worldNumb + "level" + L, 1);
                    MobileAnalytics.LogEvent("RewardVideoSuccess", "SkipLevel", where);
                    ads.rewardTypeToUnlock = RewardType.None;
                    donextlevelcall();
                    break;
                case RewardType.continuegame:
                    if (!ads.rewardedvideosuccess) return;
                    Show(rewardCanvas, false);
                    MobileAnalytics.LogEvent("RewardVideoSuccess", "continuegame", where);
                    ads.rewardTypeToUnlock = RewardType.None;
                    donextlevelcall();
                    break;
            }
        }
        catch (Exception e) { Log.Info("ingamevideosuccess: " + e.Message); }
    }
}
