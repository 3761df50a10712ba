using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// A bottle: counts itself down on its first ground contact, shatters half a second later, and
/// wins the level at once when it is the last one; water loses the level.
/// </summary>
public class Pig : Behaviour
{
    public AudioSource? audioSource;
    public Shatterable? shatter;
    public AudioClip? broke;
    public bool firstTime = true;
    public bool first = true;
    public int bottleSoundCount = 10;

    public static GameManager? gameMngr { get => GameRun.Current.pigsGameManager; set => GameRun.Current.pigsGameManager = value; }

    protected override void Start()
    {
        try
        {
            int skin = StoredSettings.GetInt("BottleSelected", 0);
            if (skin > 0)
            {
                var skins = GameManager.Instance!.BottleSkins;
                var sr = GetComponent<SpriteRenderer>();
                if (sr != null && skin < skins.Length) sr.sprite = skins[skin];
            }
            Invoke(nameof(startSound), 2f);
            gameMngr = GameManager.Instance;
            audioSource = GetComponent<AudioSource>();
            if (audioSource != null)
            {
                audioSource.playOnAwake = false;
                audioSource.clip = broke;
            }
            shatter = Shattering.On(gameObject);
            if (GetComponent<BottleOutline>() == null) gameObject.AddComponent<BottleOutline>();
        }
        catch (Exception e) { Log.Caught(e, "Pig.Start"); }
    }

    public void startSound() => bottleSoundCount = 0;

    // Where the ground is: a bottle past its ends, or below the lowest ground, has left the level
    // and can never touch the ground again.
    private bool _boundsKnown;
    private float _groundMinX, _groundMaxX, _groundTop, _groundBottom;

    /// <summary>
    /// A bottle thrown clear of the level (a blast can send a light bottle tens of metres) is down:
    /// without this it would never touch the ground, never count, and the level could not end.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Global.botList.Contains(gameObject)) return;
        if (!_boundsKnown) FindGround();
        if (!_boundsKnown) return;
        var p = transform.position;
        // past an end of the ground, below its top or still moving away from it: nothing out there brings it back
        float vx = GetComponent<Rigidbody2D>()?.velocity.X ?? 0f;
        bool pastLeft = p.X < _groundMinX && (p.Y < _groundTop || vx <= 0f);
        bool pastRight = p.X > _groundMaxX && (p.Y < _groundTop || vx >= 0f);
        if (pastLeft || pastRight || p.Y < _groundBottom) GroundContact();
    }

    private void FindGround()
    {
        float minX = float.MaxValue, maxX = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach (var g in GameObject.FindGameObjectsWithTag("ground"))
            foreach (var c in g.GetComponents<Collider2D>())
            {
                if (c.isTrigger) continue;
                foreach (var local in c.GetLocalOutline())
                {
                    var w = c.transform.TransformPoint(new Vector3(local, 0));
                    minX = MathF.Min(minX, w.X);
                    maxX = MathF.Max(maxX, w.X);
                    top = MathF.Max(top, w.Y);
                    bottom = MathF.Min(bottom, w.Y);
                }
            }
        if (minX > maxX) return;
        (_groundMinX, _groundMaxX, _groundTop, _groundBottom) = (minX, maxX, top, bottom);
        _boundsKnown = true;
    }

    protected override void Update()
    {
        if (Global.count < Global.target) return;
        var gm = gameMngr;
        if (gm == null) return;
        if (On(gm.gameOverPanel) && On(gm.retry) && !On(gm.levelup)) gm.levelup!.SetActive(true);
    }

    private static bool On(GameObject? go) => go && go!.activeSelf;

    private static bool SoundAllowed => !SoundEffectManager.IsMuted();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        try
        {
            var other = collision.gameObject;
            if (other.CompareTag("pig"))
            {
                if (bottleSoundCount <= 1)
                {
                    bottleSoundCount++;
                    if (SoundAllowed) SoundsHandler.Instance?.PlaySource2Clip(0, 0);
                }
            }
            if (other.CompareTag("Bird") && first)
            {
                if (SoundAllowed) SoundsHandler.Instance?.PlaySource2Clip(1, 0);
                first = false;
            }
            if (other.CompareTag("ground")) GroundContact();
        }
        catch (Exception e) { Log.Caught(e, "Pig contact"); }
    }

    private void GroundContact()
    {
        if (firstTime)
        {
            if (SoundAllowed && audioSource != null && broke != null)
            {
                audioSource.clip = broke;
                audioSource.Play();
            }
            firstTime = false;
        }
        if (Global.botList.Contains(gameObject)) return;
        var gm = gameMngr;
        // a lost level stays lost: a bottle that reaches the ground after the loss (sunk through the water onto
        // the sand, or falling late) counts for nothing
        if (gm != null && gm && gm.outcome == LevelOutcome.Lost) return;
        Global.count++;
        Global.isBottleCollission = true;
        Global.botList.Add(gameObject);
        if (gm != null && Global.count >= Global.target && !On(gm.gameOverPanel))
        {
            gm.LevelCompleteByBottle();
            Invoke(nameof(DelayShowLevelCompleteAd), 1.75f);
            gm.CallAdInPigScript();
        }
        if (shatter) Invoke(nameof(explodebottle), 0.5f);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        try
        {
            if (!other.CompareTag("water")) return;
            var gm = gameMngr;
            if (gm == null) return;
            gm.LoseLevel();
        }
        catch (Exception e) { Log.Caught(e, "Pig water"); }
    }

    public void explodebottle()
    {
        var p = transform.position;
        var fx = shatter;
        Shattering.Shatter(gameObject);
        Shattering.ExplodeAt(new Vector2(p.X, p.Y));
        if (fx) Global.brokenBotList.Add(fx!);
    }

    public void DelayShowLevelCompleteAd()
    {
        try { IAdManager._instance?.ShowGameWinInterstitial(); }
        catch (Exception e) { Log.Caught(e, "win advert"); }
    }
}
