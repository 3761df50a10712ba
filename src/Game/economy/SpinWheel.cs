using System.Collections;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The daily prize wheel on the world page. Each UTC day brings one free spin and, after it, one spin
/// for watching a video. A spin picks a sector, turns the wheel three or four full turns onto it along
/// one of its easing curves, then five coins fly to the coin counter and the sector's prize is paid.
/// Sector i sits under the pointer when the wheel stands at <see cref="anglePerItem"/> × i.
/// </summary>
public class SpinWheel : Behaviour, IWheelVideoReward
{

    public List<int> prize = new();
    public List<Ease> animationCurves = new();
    public bool spinning;
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    public GameObject? FreeSpinBtn;
    public GameObject? WatchVideoSpinBtn;
    public GameObject? NoFreeSpinsAvailable;
    public GameObject? _coinRef;
    public Transform? spawnPoint;
    public Transform? coinSpace;
    public Transform? reachPoint;

    private bool _freeSpinAvailable;
    private bool _paying;
    private IAdManager? _adManager;

    // the spin under way: where it stops, and whether its prize is still to be paid
    private float _target;
    private bool _prizeOwed;
    private readonly List<GameObject> _flying = new();
    // closed before its spin had paid: the buttons catch up when the wheel is shown again
    private bool _settledWhileClosed;

    /// <summary>Seconds between the wheel stopping and the first coin.</summary>
    public const float PrizeShowSeconds = 2f;

    /// <summary>Seconds each coin takes to the counter.</summary>
    public const float CoinFlightSeconds = 0.5f;

    public bool FreeSpinAvailable => _freeSpinAvailable;

    protected override void Start()
    {
        spinning = false;
        anglePerItem = prize.Count > 0 ? 360 / prize.Count : 360;
        try
        {
            _adManager = IAdManager._instance;
            int today = Today();
            if (!StoredSettings.HasKey("OldDate"))
            {
                StoredSettings.SetInt("OldDate", today);
                OpenFreeSpin();
            }
            else if (StoredSettings.GetInt("OldDate", 0) != today)
            {
                // a stored day outside 1..366 (or not a number) is simply another day
                OpenFreeSpin();
                StoredSettings.SetInt("OldDate", today);
            }
            else if (StoredSettings.GetInt("FSUsed", 0) != 0) _freeSpinAvailable = false;
            else OpenFreeSpin();

            if (_freeSpinAvailable)
            {
                SetActive(NoFreeSpinsAvailable, false);
                SetActive(FreeSpinBtn, true);
                SetActive(WatchVideoSpinBtn, false);
                return;
            }
            SetActive(FreeSpinBtn, false);
            if (Today() == StoredSettings.GetInt("OldDate", 0)) OfferVideoOrSign();
        }
        catch (Exception e) { Log.Caught(e, "prize wheel set-up"); }
    }

    private void OpenFreeSpin()
    {
        _freeSpinAvailable = true;
        StoredSettings.SetInt("FSUsed", 0);
        StoredSettings.SetInt("WVSpin", 0);
    }

    /// <summary>Day of the year (1..366) of the engine's UTC date.</summary>
    public static int Today() => Time.utcNow.DayOfYear;

    private void OfferVideoOrSign()
    {
        var ads = _adManager ?? IAdManager._instance;
        if (ads != null && ads.IsRewardedVideoLoaded) MakeWVAvaialable();
        else
        {
            SetActive(NoFreeSpinsAvailable, true);
            SetActive(WatchVideoSpinBtn, false);
        }
    }

    public void MakeWVAvaialable()
    {
        bool used = StoredSettings.GetInt("WVSpin", 0) != 0;
        SetActive(NoFreeSpinsAvailable, used);
        SetActive(WatchVideoSpinBtn, !used);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    /// <summary>The space bar is the free-spin button: it spins only while that button is offered.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(Keys.Space) && !spinning && _freeSpinAvailable) SpinIt();
    }

    // ---- spins --------------------------------------------------------------------------------

    /// <summary>The free spin (its button, or the space bar).</summary>
    public void SpinIt()
    {
        // a second press while the wheel turns or pays would pay a second prize for the same spin
        if (prize.Count == 0 || spinning || _paying) return;
        PickSpin();
        StartCoroutine(SpinTheWheel(randomTime * 5f, anglePerItem * itemNumber + randomTime * 360f));
    }

    public void WatchVideoSpinIt()
    {
        MobileAnalytics.LogEvent("watch_video_btn_clicked_spinpopup");
        IAdManager.Call(a => a.ShowRewardedVideo(), "wheel video");
    }

    /// <summary>A video watched to its end: the day's second spin.</summary>
    public void OnWatchVideoSuccess()
    {
        if (prize.Count == 0 || spinning || _paying) return;
        PickSpin();
        StoredSettings.SetInt("WVSpin", 1);
        StartCoroutine(SpinTheWheel(randomTime * 5f, anglePerItem * itemNumber + randomTime * 360f));
    }

    private void PickSpin()
    {
        randomTime = GameRandom.Range(3, 5);
        itemNumber = GameRandom.Range(0, prize.Count);
        _prizeOwed = true;
    }

    /// <summary>
    /// The pop-up closed (or its page left) while the wheel turned or paid: the spin has started, so
    /// it ends now as it would have, wheel on its sector and prize paid, instead of dying with its
    /// sequence and leaving the wheel turning for ever.
    /// </summary>
    protected override void OnDisable()
    {
        if (!spinning && !_paying) return;
        StopAllCoroutines();
        try
        {
            transform.localAngle = _target;
            var sound = GetComponent<AudioSource>();
            if (sound != null) sound.Stop();
            foreach (var coin in _flying)
                if (coin) Destroy(coin);
        }
        catch (Exception e) { Log.Caught(e, "wheel closed mid-spin"); }
        _flying.Clear();
        spinning = false;
        _paying = false;
        // the buttons are children of what is being switched off: they are set when it shows again
        PayPrize(itemNumber < prize.Count ? prize[itemNumber] : 0, updateButtons: false);
        _settledWhileClosed = true;
    }

    protected override void OnEnable()
    {
        if (!_settledWhileClosed) return;
        _settledWhileClosed = false;
        try
        {
            SetActive(FreeSpinBtn, false);
            OfferVideoOrSign();
        }
        catch (Exception e) { Log.Caught(e, "wheel shown again"); }
    }

    /// <summary>Turns the wheel to the absolute angle <paramref name="target"/> over <paramref name="duration"/> / 4 seconds.</summary>
    private IEnumerator SpinTheWheel(float duration, float target)
    {
        spinning = true;
        _target = target;
        MobileAnalytics.LogEvent("Spinclicked");
        float start = transform.localEulerAngles.Z; // 0..360, so every spin turns forwards
        var curve = animationCurves.Count > 0 ? animationCurves[GameRandom.Range(0, animationCurves.Count)] : Ease.OutQuad;
        var sound = GetComponent<AudioSource>();
        if (sound != null && sound.clip != null && !SoundEffectManager.IsMuted()) sound.Play();
        float t = 0f;
        while (t < duration)
        {
            transform.localAngle = (target - start) * Easing.Evaluate(curve, t / duration) + start;
            t += Time.deltaTime * 4f;
            // the clicking stops as the wheel slows into its last half second
            if (sound != null && MathF.Round(t) == duration - 2f) sound.Stop();
            yield return null;
        }
        transform.localAngle = target;
        spinning = false;
        _paying = true;
        StartCoroutine(PayCoins(itemNumber < prize.Count ? prize[itemNumber] : 0));
    }

    /// <summary>Shows the amount won, flies five coins to the counter and pays the prize once, after the fifth.</summary>
    private IEnumerator PayCoins(int coins)
    {
        if (spawnPoint != null && spawnPoint.gameObject.GetComponentInChildren<Text>() is { } amount)
            amount.text = coins.ToString(CultureInfo.InvariantCulture);
        yield return new WaitForSeconds(PrizeShowSeconds);
        for (int j = 0; j < 5; j++)
        {
            GameObject? coin = null;
            try
            {
                if (_coinRef != null && coinSpace != null)
                {
                    coin = Instantiate(_coinRef, coinSpace);
                    _flying.Add(coin);
                    coin.SetActive(true);
                    coin.transform.localAngle = 0f;
                    coin.transform.localPosition = spawnPoint != null ? spawnPoint.localPosition : Vector3.Zero;
                    coin.transform.localScale = Vector3.Zero;
                }
            }
            catch (Exception e) { Log.Caught(e, "wheel coin"); }
            yield return new WaitForSeconds(j * 0.1f);
            try
            {
                if (coin)
                {
                    coin!.transform.Scale(1f, 0.25f).SetEase(Ease.OutBounce);
                    if (reachPoint != null && coin.GetComponent<CoinAnimation>() is { } flight) flight.Animate(0f, reachPoint, CoinFlightSeconds);
                }
            }
            catch (Exception e) { Log.Caught(e, "wheel coin flight"); }
        }
        PayPrize(coins, updateButtons: true);
        _paying = false;
        _flying.Clear();
    }

    /// <summary>Pays the spin's prize once, marks the day's free spin used and, when asked, sets the buttons.</summary>
    private void PayPrize(int coins, bool updateButtons)
    {
        if (!_prizeOwed) return;
        _prizeOwed = false;
        try
        {
            GameManager.ChangeCoins(coins); // held below the largest int
            StoredSettings.SetInt("FSUsed", 1);
            _freeSpinAvailable = false;
            // the coin labels read the new balance (some may be going with their scene)
            GameManager.AddCoins();
            if (!updateButtons) return;
            SetActive(FreeSpinBtn, false);
            OfferVideoOrSign();
        }
        catch (Exception e) { Log.Caught(e, "wheel payout"); }
    }
}
