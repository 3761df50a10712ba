using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The slingshot: holds the waiting ball, lets the player pull it inside a circle around the band
/// middle, draws the bands, the pouch and the flight-path preview, and throws on release.
/// </summary>
public class SlingShot : Behaviour
{
    /// <summary>The kind of ball the next throw is; serial order of the power-ball buttons differs (see <see cref="ChangeBallType"/>).</summary>
    public enum BallType
    {
        /// <summary>
        /// Value 0, so an unset BallType reads as magic and not as normal.
        /// </summary>
        magic = 0,
        splitballs = 1,
        stone = 2,
        bomb = 3,
        tragectory = 4,
        normal = 5,
    }

    /// <summary>Pulls at or below this distance are cancelled.</summary>
    public const float MinThrowDistance = 0.5f;

    /// <summary>Radius of the circle the ball is kept in while pulling.</summary>
    public const float MaxPull = 1.5f;

    /// <summary>
    /// Midpoint of the two band origins with Z 0; UpdateMiddle refreshes it in Awake and on each
    /// pulling frame.
    /// </summary>
    public Vector3 slingShootMiddleVector;
    public SlingshotState slingShootState = SlingshotState.Idle;
    public Transform? leftSlingShootOrigin, rightSlingShootOrigin;
    public Transform? leftOrgin2, rightOrigin2;
    public LineRenderer? slingShootLineRenderer1, slingShootLineRenderer2;
    public LineRenderer? trajectoryLineRenderer;
    public LineRenderer? slingBeltRenderer;
    public GameObject? birdToThrow;
    public Transform? birdWaitPosition;
    public float throwSpeed;
    /// <summary>
    /// Time.time at the last release, cancelled pulls included, so it is a moment and not a span.
    /// </summary>
    public float timeSinceThrown;

    /// <summary>
    /// Game seconds since the release, in full precision: a float clock loses the last frame's worth of a
    /// 3-second wait after a few minutes of play, and the level then ends a throw a frame early or late.
    /// </summary>
    public double SecondsSinceThrown => Time.timeAsDouble - _thrownAt;

    /// <summary>
    /// The same moment as timeSinceThrown; it is 0 until the first release, so SecondsSinceThrown
    /// then gives the whole clock.
    /// </summary>
    private double _thrownAt;

    /// <summary>Raised when a ball is thrown.</summary>
    public event Action? birdThrown;

    public Touch firstTouch;
    /// <summary>
    /// Set by the first stretch sound and cleared by ThrowBird, which keeps the sound from
    /// restarting on each fast frame.
    /// </summary>
    public bool ribbonPullSoundPlayed;
    public GameObject? slingBlastTemplate;
    /// <summary>
    /// When true, a press anywhere starts the pull and only the drag's offset moves the ball. When
    /// false, the press must hit the ball, which then goes to the pointer itself.
    /// </summary>
    public bool anyWhereDragEnabled = true;
    public Vector3 startLocation;
    public Vector2 segVelocity;
    public float _interval = 0.7f;
    /// <summary>
    /// True draws the preview with the line renderer, false with the dots in spots.
    /// </summary>
    public bool oldLine = true;
    public float scaleDecreaseRate = 0.01f;
    public GameObject? _dot;
    public GameObject[] spots = Array.Empty<GameObject>();
    /// <summary>
    /// True while spots holds the dots of the current preview; ClearDots resets it so that the next
    /// pull builds a new set.
    /// </summary>
    public bool created;
    public Transform[] objs = Array.Empty<Transform>();
    public Transform? slingbase;
    public float xOrigin;
    public bool isLeftSide = true;
    /// <summary>
    /// True once the ease back to the resting angle has started, so that BirdFlying starts it in
    /// one frame only; bendSlingShot clears it for the next throw.
    /// </summary>
    public bool once;

    /// <summary>World angle (degrees) of the sling base on creation.</summary>
    public float myQuaternion;

    public Sprite? normalSkin, splitSkin, metalSkin, bombSkin, tragectSkin, magicSkin;
    public GameObject? blastEffect;
    public Image? displayBall;

    /// <summary>Scene: the balls-left counter's icon, which shows the skin in use.</summary>
    public Image? ballsLeftIcon;
    /// <summary>
    /// ChangeBallType sets this, and ThrowBird reads it without setting it back to normal.
    /// </summary>
    public BallType _ballType = BallType.normal;

    /// <summary>Blown up by the level timer: no more pulls or throws.</summary>
    public bool blasted;

    /// <summary>The last preview's points (index 0 is the ball); kept for the state dump and tests.</summary>
    public Vector2[] previewPoints = new Vector2[Trajectory.PointCount];

    /// <summary>The velocity the last throw gave its ball (null before the first); the state dump shows it.</summary>
    public Vector2? lastLaunch;

    /// <summary>Pointer drags in screen pixels per second above this play the band-stretch sound.</summary>
    public const float StretchSoundSpeed = 150f;

    protected override void Awake()
    {
        try
        {
            Global.count = 0;
            Global.birdCount = 0;
            ribbonPullSoundPlayed = false;
            if (trajectoryLineRenderer) trajectoryLineRenderer!.sortingLayerName = "Foreground";
            slingShootState = SlingshotState.Idle;
            Log.Info("SlingShot created, state " + slingShootState);
            if (slingShootLineRenderer1 && leftSlingShootOrigin) SetPoint(slingShootLineRenderer1!, 0, leftSlingShootOrigin!.position);
            if (slingShootLineRenderer2 && rightSlingShootOrigin) SetPoint(slingShootLineRenderer2!, 0, rightSlingShootOrigin!.position);
            UpdateMiddle();
            if (slingbase)
            {
                xOrigin = slingbase!.position.X;
                myQuaternion = slingbase.angle;
            }
            // the HUD wears the skin in use from the first frame (the component itself may wait disabled for its ball)
            ChangeDisplayBallSkin();
        }
        catch (Exception e) { Log.Caught(e, "SlingShot.Awake"); }
    }

    protected override void Start()
    {
        try { slingBlastTemplate = Resources.Load<GameObject>("SlingBlast"); }
        catch (Exception e) { slingBlastTemplate = null; Log.Caught(e, "loading the sling blast"); }
    }

    /// <summary>
    /// Gives a plain null when the manager fails the engine's truth test, so that callers can rely
    /// on ?. and ??.
    /// </summary>
    private static GameManager? Session => GameManager.Instance ? GameManager.Instance : null;

    protected override void Update()
    {
        try
        {
            var gm = Session;
            if (gm == null || gm.gameState != GameState.Playing || blasted) return;
            switch (slingShootState)
            {
                case SlingshotState.Idle: IdleStep(); break;
                case SlingshotState.UserPulling: PullingStep(); break;
                case SlingshotState.BirdFlying: SetBaseToNormal(); break;
            }
        }
        catch (Exception e) { Log.Caught(e, "SlingShot.Update"); }
    }

    /// <summary>The keyboard and gamepad aim; while it is active it, not the pointer, drives the pull.</summary>
    public readonly KeyAim keyAim = new();

    /// <summary>Where the pull's pointer is: the mouse, or the keys' pull point as a drag from the band middle.</summary>
    private Vector3 PullPointer() => keyAim.Active
        ? startLocation + new Vector3(keyAim.Offset, 0)
        : PointerWorld();

    /// <summary>The pull goes on: the mouse button is held, or the keys have not let go.</summary>
    private bool PullHeld() => keyAim.Active ? !KeyAim.ReleasePressed() : Input.GetMouseButton(0);

    private void IdleStep()
    {
        InitializeBird();
        DisplaySlingshootLineRenderers();
        keyAim.Reset();
        bool byKeys = !Input.GetMouseButtonDown(0) && birdToThrow && keyAim.TryBegin();
        if (!Input.GetMouseButtonDown(0) && !byKeys) return;
        if (byKeys)
        {
            // a drag from the band middle: the pull is then the keys' offset, as a drag's would be
            startLocation = slingShootMiddleVector;
            StopSwingBack();
            SetBallRadius(Global.BirdColliderRadiusZero);
            slingShootState = SlingshotState.UserPulling;
            _lastPull = ScreenOf(slingShootMiddleVector);
            Log.Info("SlingShot: aiming with the keys");
            return;
        }
        var world = PointerWorld();
        if (anyWhereDragEnabled)
        {
            startLocation = new Vector3(world.X, world.Y, 0);
            if (birdToThrow)
            {
                StopSwingBack();
                SetBallRadius(Global.BirdColliderRadiusZero);
                slingShootState = SlingshotState.UserPulling;
                Log.Info("SlingShot CASE IDLEIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIIII   " + slingShootState);
            }
        }
        else if (birdToThrow)
        {
            var col = birdToThrow!.GetComponent<CircleCollider2D>();
            var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
            if (col != null && hit == col)
            {
                StopSwingBack();
                col.radius = Global.BirdColliderRadiusZero;
                slingShootState = SlingshotState.UserPulling;
                Log.Info("SlingShot CASE IDLEIIIIIIIIIIIIIIIIIIIIIIANYWHEREDRAGFALSE   " + slingShootState);
            }
        }
    }

    private void PullingStep()
    {
        SetSlingshotLinerenderersActive(true);
        if (keyAim.Active)
        {
            keyAim.Update(Time.deltaTime);
            KeyStretchSound();
        }
        else if (Input.touchCount > 0)
        {
            firstTouch = Input.GetTouch(0);
            float dt = Time.deltaTime;
            if (firstTouch.phase == TouchPhase.Moved && dt > 0 && firstTouch.deltaPosition.Length() / dt > StretchSoundSpeed && !ribbonPullSoundPlayed)
            {
                if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(2, 0);
                ribbonPullSoundPlayed = true;
            }
        }
        DisplaySlingshootLineRenderers();
        bendSlingShot();
        if (PullHeld())
        {
            var m = PullPointer();
            m.Z = 0;
            Vector3 t;
            if (anyWhereDragEnabled)
            {
                var o = m - startLocation;
                t = o.Length() > MinThrowDistance ? slingShootMiddleVector + o : slingShootMiddleVector;
            }
            else t = m;
            if (birdToThrow)
            {
                var fromMiddle = t - slingShootMiddleVector;
                birdToThrow!.transform.position = fromMiddle.Length() > MaxPull
                    ? slingShootMiddleVector + MaxPull * Vector3.Normalize(fromMiddle)
                    : new Vector3(t.X, t.Y, 0);
                DisplayTrajectoryLineRenderer(PullDistance());
            }
        }
        else
        {
            keyAim.Reset();
            timeSinceThrown = Time.time;
            _thrownAt = Time.timeAsDouble;
            float d = PullDistance();
            if (d > MinThrowDistance)
            {
                SetSlingshotLinerenderersActive(false);
                SetTrajectoryLineRendererActive(false);
                slingShootState = SlingshotState.BirdFlying;
                Log.Info("SlingShot CASE USERPULLING....................  " + slingShootState);
                ThrowBird(d);
            }
            else if (birdToThrow && birdWaitPosition)
            {
                // nothing was thrown, so nothing holds the base bent: it swings back as after a throw
                SwingBaseBack();
                float duration = d / 10f;
                if (duration <= 0) duration = 0.001f;
                birdToThrow!.transform.Move(birdWaitPosition!.position, duration).OnComplete(InitializeBird);
            }
        }
    }

    private Vector2? _lastPull;

    /// <summary>The band's stretch sound for a keyboard pull: once per pull, when its point moves as fast on the screen as a drag that plays it.</summary>
    private void KeyStretchSound()
    {
        var now = ScreenOf(PullPointer());
        float dt = Time.deltaTime;
        if (_lastPull is { } before && dt > 0 && (now - before).Length() / dt > StretchSoundSpeed && !ribbonPullSoundPlayed)
        {
            if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(2, 0);
            ribbonPullSoundPlayed = true;
        }
        // Stored whether or not the sound played, so each frame is compared with the one just
        // before it.
        _lastPull = now;
    }

    /// <summary>
    /// Without a main camera the world coordinates are passed on unchanged.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera.main;
        var s = cam != null ? cam.WorldToScreenPoint(world) : world;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>3D distance between the band middle and the ball; 0 without a ball.</summary>
    public float PullDistance() => birdToThrow ? Vector3.Distance(slingShootMiddleVector, birdToThrow!.transform.position) : 0f;

    /// <summary>
    /// The result may carry a depth, so callers set Z to 0 or use only X and Y. Without a main
    /// camera it is the raw mouse position.
    /// </summary>
    private static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        return cam != null ? cam.ScreenToWorldPoint(Input.mousePosition) : Input.mousePosition;
    }

    private void SetBallRadius(float r)
    {
        var col = birdToThrow ? birdToThrow!.GetComponent<CircleCollider2D>() : null;
        if (col != null) col.radius = r;
    }

    /// <summary>
    /// Origins at (-1, 2) and (1, 4) give (0, 3, 0). If either is missing, the previous middle is
    /// kept.
    /// </summary>
    private void UpdateMiddle()
    {
        if (!leftSlingShootOrigin || !rightSlingShootOrigin) return;
        var l = leftSlingShootOrigin!.position;
        var r = rightSlingShootOrigin!.position;
        slingShootMiddleVector = new Vector3((l.X + r.X) * 0.5f, (l.Y + r.Y) * 0.5f, 0);
    }

    private static void SetPoint(LineRenderer line, int index, Vector3 p)
    {
        // The point has to exist before it can be set: index 1 on an empty line raises the count
        // to 2. The count is not lowered here.
        if (line.positionCount <= index) line.positionCount = index + 1;
        line.SetPosition(index, p);
    }

    public void SetSlingshotLinerenderersActive(bool active)
    {
        try
        {
            if (slingShootLineRenderer1) slingShootLineRenderer1!.enabled = active;
            if (slingShootLineRenderer2) slingShootLineRenderer2!.enabled = active;
            if (slingBeltRenderer) slingBeltRenderer!.enabled = active;
        }
        catch (Exception e) { Log.Caught(e, "SetSlingshotLinerenderersActive"); }
    }

    private void InitializeBird()
    {
        try
        {
            if (!birdToThrow) return;
            birdToThrow!.SetActive(true);
            if (birdWaitPosition) birdToThrow.transform.position = birdWaitPosition!.position;
            slingShootState = SlingshotState.Idle;
            Shattering.RemoveBrokenPieces();
        }
        catch (Exception e) { Log.Caught(e, "InitializeBird"); }
    }

    /// <summary>The ball pushed 0.25 further along the line from <see cref="leftOrgin2"/> through it.</summary>
    private Vector3 BandEndPoint()
    {
        var b = birdToThrow!.transform.position;
        // Without leftOrgin2 the direction is zero and the result is the ball's own place.
        var a = leftOrgin2 ? leftOrgin2!.position : b;
        var dir = new Vector2(b.X - a.X, b.Y - a.Y);
        var p = new Vector2(b.X, b.Y);
        // With the arm at (0, 0) and the ball at (3, 4) the direction is (0.6, 0.8), giving (3.15,
        // 4.2). The length test keeps Normalize from turning a zero vector into NaN.
        if (dir.LengthSquared() > 0) p += 0.25f * Vector2.Normalize(dir);
        return new Vector3(p.X, p.Y, 0);
    }

    private void DisplaySlingshootLineRenderers()
    {
        try
        {
            if (!birdToThrow) return;
            var p = BandEndPoint();
            if (slingShootLineRenderer1) SetPoint(slingShootLineRenderer1!, 1, p);
            if (slingShootLineRenderer2) SetPoint(slingShootLineRenderer2!, 1, p);
            if (slingBeltRenderer)
            {
                var b = birdToThrow!.transform.position;
                SetPoint(slingBeltRenderer!, 0, new Vector3(b.X, b.Y, 0));
                SetPoint(slingBeltRenderer!, 1, p);
            }
        }
        catch (Exception e) { Log.Caught(e, "DisplaySlingshootLineRenderers"); }
    }

    private void bendSlingShot()
    {
        if (slingShootLineRenderer1 && leftSlingShootOrigin) SetPoint(slingShootLineRenderer1!, 0, leftSlingShootOrigin!.position);
        if (slingShootLineRenderer2 && rightSlingShootOrigin) SetPoint(slingShootLineRenderer2!, 0, rightSlingShootOrigin!.position);
        UpdateMiddle();
        if (!birdToThrow) { once = false; return; }
        var ballPos = birdToThrow!.transform.position;
        var armPos = leftOrgin2 ? leftOrgin2!.position : Vector3.Zero;
        if (PullDistance() <= MinThrowDistance)
        {
            // the ball on the band middle or near it (a press without a drag, a drag back into the dead
            // zone) is no pull: measured from the fork, the band end there sits a quarter unit off the
            // base's x and would tip an upright slingshot by some forty degrees
            if (slingbase) slingbase!.angle = myQuaternion;
            once = false;
            return;
        }
        float c = BandEndPoint().X;
        float k;
        if (c < xOrigin - 0.1f) k = isLeftSide ? -3f : 8f;
        else if (c > xOrigin + 0.1f) k = isLeftSide ? 8f : -3f;
        else { once = false; return; }
        if (slingbase) slingbase!.angle = c * k;
        birdToThrow.transform.position = ballPos;
        if (leftOrgin2) leftOrgin2!.position = armPos;
        once = false;
    }

    private void SetBaseToNormal()
    {
        if (once) return;
        if (birdToThrow) birdToThrow!.transform.SetParent(null, true);
        SwingBaseBack();
        once = true;
    }

    private Tween? _swingBack;

    /// <summary>The base's elastic swing back to its creation angle over a second.</summary>
    private void SwingBaseBack()
    {
        StopSwingBack();
        if (slingbase) _swingBack = slingbase!.Rotate(myQuaternion, 1f).SetEase(Ease.OutElastic);
    }

    /// <summary>A new pull takes the base from a swing still under way.</summary>
    private void StopSwingBack()
    {
        _swingBack?.Kill();
        _swingBack = null;
    }

    // ---- launch and preview --------------------------------------------------------------

    private void DisplayTrajectoryLineRenderer(float distance)
    {
        try
        {
            SetTrajectoryLineRendererActive(true);
            var b = birdToThrow!.transform.position;
            segVelocity = Trajectory.LaunchVelocity(slingShootMiddleVector, b, throwSpeed, distance);
            var poses = new Vector2[Trajectory.PointCount];
            Trajectory.Preview(new Vector2(b.X, b.Y), segVelocity, Physics2D.gravity, Time.fixedDeltaTime, _interval, poses);
            previewPoints = poses;
            if (oldLine)
            {
                if (trajectoryLineRenderer)
                {
                    trajectoryLineRenderer!.positionCount = poses.Length;
                    for (int i = 0; i < poses.Length; i++) trajectoryLineRenderer.SetPosition(i, new Vector3(poses[i].X, poses[i].Y, 0));
                }
            }
            else CreateDotsLine(poses);
            if (trajectoryLineRenderer)
                trajectoryLineRenderer!.textureScale = new Vector2(MathF.Abs(poses[0].X - poses[^1].X) * 0.25f, 1f);
        }
        catch (Exception e) { Log.Caught(e, "DisplayTrajectoryLineRenderer"); }
    }

    private void SetTrajectoryLineRendererActive(bool active)
    {
        if (trajectoryLineRenderer) trajectoryLineRenderer!.enabled = active;
    }

    private void CreateDotsLine(Vector2[] poses)
    {
        try
        {
            if (!created)
            {
                spots = new GameObject[poses.Length];
                for (int i = 0; i < poses.Length; i++)
                {
                    if (_dot == null) break;
                    var dot = Instantiate(_dot);
                    float s = 0.3f - scaleDecreaseRate * i;
                    dot.transform.localScale = new Vector3(s, s, 1);
                    spots[i] = dot;
                }
                created = true;
                if (spots.Length > 0 && spots[0]) spots[0].SetActive(false);
            }
            for (int i = 0; i < poses.Length && i < spots.Length; i++)
                if (spots[i]) spots[i].transform.position = new Vector3(poses[i].X, poses[i].Y, 0);
        }
        catch (Exception e) { Log.Caught(e, "CreateDotsLine"); }
    }

    private void ClearDots()
    {
        if (oldLine) return;
        foreach (var s in spots) if (s) Destroy(s);
        created = false;
    }

    private void ThrowBird(float distance)
    {
        try
        {
            Physics2D.IgnoreLayerCollision(0, 9, false);
            ClearDots();
            Global.birdCount++;
            var ball = birdToThrow!;
            var b = ball.transform.position;
            var v = new Vector2(slingShootMiddleVector.X - b.X, slingShootMiddleVector.Y - b.Y);
            ball.GetComponent<Bird>()?.OnThrow();
            if (_ballType == BallType.splitballs)
            {
                // the ball sits in the ball group: its local position is no place in the world
                var copy = Instantiate(ball, ball.transform.position, ball.transform.angle);
                copy.transform.position += copy.transform.up * 0.1f;
                CalcBallVelocity(copy, v, distance);
                var c1 = ball.GetComponent<Collider2D>();
                var c2 = copy.GetComponent<Collider2D>();
                if (c1 != null && c2 != null) Physics2D.IgnoreCollision(c1, c2, true);
            }
            CalcBallVelocity(ball, v, distance);
            lastLaunch = v * throwSpeed * distance;
            birdThrown?.Invoke();
            ribbonPullSoundPlayed = false;
            var anims = BirdAnimations.Instance;
            if (anims)
            {
                objs = anims!.GetComponentsInChildren<Transform>(true);
                int index = Session?.currentBirdIndex ?? -1;
                Vector3? place = index switch
                {
                    1 => new Vector3(4, 1, 0),
                    2 => new Vector3(-2, 2, 0),
                    3 => new Vector3(3, -1, 0),
                    4 => new Vector3(-1, 3, 0),
                    _ => null,
                };
                if (place is Vector3 p) foreach (var t in objs) t.localPosition = p;
                anims.PlayAnimations();
            }
            if (_ballType == BallType.magic) Physics2D.IgnoreLayerCollision(0, 9, true);
        }
        catch (Exception e) { Log.Caught(e, "ThrowBird"); }
    }

    private void CalcBallVelocity(GameObject ball, Vector2 v, float distance)
    {
        try
        {
            var body = ball.GetComponent<Rigidbody2D>();
            if (body == null) return;
            if (_ballType == BallType.stone) body.mass = 60f;
            body.velocity = v * throwSpeed * distance;
        }
        catch (Exception e) { Log.Caught(e, "CalcBallVelocity"); }
    }

    // ---- ball types ----------------------------------------------------------------------

    /// <summary>Power-ball button: spends one of inventory slot <paramref name="serial"/> and changes the ball's type.</summary>
    public void ChangeBallType(int serial)
    {
        var gm = Session;
        if (serial < 0 || serial > 4)
        {
            // Add returns false for a number already in the set, so each wrong serial is logged
            // once.
            if (s_badSerials.Add(serial)) Log.Info("power ball " + serial + ": no such button");
            return;
        }
        // A refused spend returns before the type is touched, so the ball keeps its present kind.
        if (gm == null || !gm.ChangeBallCounts(serial)) return;
        // Serials don't match the enum's numbers: serial 0 is tragectory (4) and serial 4 is magic
        // (0), so a cast would pick the wrong ball.
        switch (serial)
        {
            case 0: _ballType = BallType.tragectory; break;
            case 1: _ballType = BallType.stone; break;
            case 2: _ballType = BallType.splitballs; break;
            case 3: _ballType = BallType.bomb; break;
            case 4: _ballType = BallType.magic; break;
        }
        var ball = gm.getBall();
        if (ball) ball!.GetComponent<Bird>()?.ChangeSkin();
        ChangeDisplayBallSkin();
    }

    /// <summary>
    /// Static, so it is shared by all slingshots and outlives each of them.
    /// </summary>
    private static readonly HashSet<int> s_badSerials = new();

    /// <summary>The sprite that shows a ball type.</summary>
    public Sprite? SkinOf(BallType type) => type switch
    {
        BallType.magic => magicSkin,
        BallType.splitballs => splitSkin,
        BallType.stone => metalSkin,
        BallType.bomb => bombSkin,
        BallType.tragectory => tragectSkin,
        _ => ChosenBallSkin() ?? normalSkin,
    };

    /// <summary>The ball skin chosen in the store, as the level's balls wear it; null when the ball template has none.</summary>
    private Sprite? ChosenBallSkin()
    {
        // the session may not have started yet when the slingshot wakes
        var template = (Session ?? FindObjectOfType<GameManager>())?.ballTemplate;
        var skins = template ? template!.GetComponent<Bird>()?.BallsSkins : null;
        int n = StoredSettings.GetInt("BallSelected", 0);
        return skins != null && n >= 0 && n < skins.Length ? skins[n] : null;
    }

    public void ChangeDisplayBallSkin()
    {
        if (ballsLeftIcon && ChosenBallSkin() is { } chosen) ballsLeftIcon!.sprite = chosen;
        if (!displayBall) return;
        var skin = SkinOf(_ballType);
        if (skin == null) { BallLooks.MissingSprite(_ballType); return; }
        displayBall!.sprite = skin;
    }

    /// <summary>Blows the slingshot up when a level's time runs out: arms and bands vanish, a blast takes their place.</summary>
    public void SlingBlast()
    {
        // what is left of the slingshot throws nothing more
        blasted = true;
        try
        {
            var held = Session?.slingShot;
            if (held && held!.birdToThrow)
            {
                var sr = held.birdToThrow!.GetComponent<SpriteRenderer>();
                if (sr != null) sr.enabled = false;
            }
            HideSprite(leftOrgin2?.parent);
            HideSprite(rightOrigin2?.parent);
            if (slingShootLineRenderer1) slingShootLineRenderer1!.enabled = false;
            if (slingShootLineRenderer2) slingShootLineRenderer2!.enabled = false;
            if (slingBlastTemplate)
            {
                var blast = Instantiate(slingBlastTemplate!, transform.parent, true);
                blast.transform.localPosition = transform.localPosition;
                blast.transform.SetSiblingIndex(transform.GetSiblingIndex() - 1);
            }
        }
        catch (Exception e) { Log.Caught(e, "SlingBlast"); }
    }

    private static void HideSprite(Transform? t)
    {
        if (!t) return;
        var sr = t!.GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
    }
}
