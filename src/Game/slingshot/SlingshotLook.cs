using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// How the slingshot looks; it changes nothing the throw depends on. It runs after the slingshot
/// each frame and draws, from what the slingshot decided:
/// - two bands from the fork's tips to a pouch that cups the ball from behind; on release the
///   pouch springs back to rest between the tips with a short elastic wobble instead of vanishing;
/// - the flight preview as a row of dots spaced evenly along the predicted path, starting just in
///   front of the ball, fading and shrinking towards the end;
/// - a faint circle at the pull's limit while the player drags;
/// - the last throw's path as faint small dots, from the slingshot to where the ball first touched
///   something, kept until the next throw has ended, so a miss shows how to aim the next one;
/// - the base's bend eased over a few hundredths of a second, so the fork leans into the pull
///   from its foot rather than jumping.
/// The slingshot's own band, pouch and preview strips still carry their points; the scene gives
/// them no width.
/// </summary>
public class SlingshotLook : Behaviour
{
    public Transform? backTie, frontTie;
    public LineRenderer? backBand, frontBand, pouch, pullCircle;

    /// <summary>One preview dot (0.1 m across at scale 1).</summary>
    public Sprite? dotSprite;

    public int dotCount = 18;
    public float dotSpacing = 0.4f;
    public float dotStartSize = 0.22f, dotEndSize = 0.09f;
    public float dotStartAlpha = 0.95f, dotEndAlpha = 0.25f;

    /// <summary>The last throw's path: at most this many dots, this far apart, this big and this opaque.</summary>
    public int lastPathDots = 60;
    public float lastPathSpacing = 0.45f;
    public float lastPathSize = 0.09f;
    public float lastPathAlpha = 0.4f;

    /// <summary>Radius of the ball the pouch holds.</summary>
    public float ballRadius = 0.25f;

    /// <summary>Band width when slack and when pulled to the limit.</summary>
    public float slackWidth = 0.12f, stretchedWidth = 0.07f;

    /// <summary>The pouch's spring after a release: how often it swings (per second) and how fast the swing dies.</summary>
    public float snapFrequency = 5.5f, snapDamping = 0.28f;

    /// <summary>Seconds the base's bend takes to follow the pull.</summary>
    public float bendSmoothing = 0.06f;

    private const int CupPoints = 7;
    private const float CupHalfAngle = 1.75f; // radians either side of the back of the ball
    private const int CirclePoints = 64;

    private SlingShot? _sling;
    private readonly List<SpriteRenderer> _dots = new();
    private readonly List<SpriteRenderer> _pathDots = new();
    private readonly List<Vector2> _recording = new();
    private Bird? _flying;
    private bool _wasFlying;
    private Vector2 _pouch, _pouchVelocity, _dir = new(-1, 0);
    private float _cup;
    private bool _holding, _placed;
    private float _shownAngle;

    /// <summary>Where the pouch is now (for tests and the state dump).</summary>
    public Vector2 PouchPosition => _pouch;

    /// <summary>The pouch is holding a ball (rather than hanging slack or swinging back).</summary>
    public bool Holding => _holding;

    /// <summary>The last throw's dots shown this frame.</summary>
    public IEnumerable<Vector2> LastPath => _pathDots.Where(d => d.gameObject.activeSelf).Select(d => new Vector2(d.transform.position.X, d.transform.position.Y));

    /// <summary>The preview dots shown this frame.</summary>
    public IEnumerable<Vector2> VisibleDots => _dots.Where(d => d.gameObject.activeSelf).Select(d => new Vector2(d.transform.position.X, d.transform.position.Y));

    protected override void Awake()
    {
        _sling = GetComponent<SlingShot>();
        for (int i = 0; i < dotCount; i++)
        {
            var go = new GameObject("PreviewDot" + i);
            go.transform.SetParent(transform, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = dotSprite;
            sr.sortingLayerName = "Foreground";
            sr.sortingOrder = 5;
            go.SetActive(false);
            _dots.Add(sr);
        }
        for (int i = 0; i < lastPathDots; i++)
        {
            var go = new GameObject("LastPathDot" + i);
            go.transform.SetParent(transform, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = dotSprite;
            sr.sortingLayerName = "Foreground";
            sr.sortingOrder = 4;
            sr.color = new Color(255, 255, 255, (int)(255 * lastPathAlpha));
            go.transform.localScale = new Vector3(lastPathSize / 0.1f, lastPathSize / 0.1f, 1);
            go.SetActive(false);
            _pathDots.Add(sr);
        }
        if (pullCircle) pullCircle!.enabled = false;
    }

    protected override void LateUpdate()
    {
        try
        {
            if (!_sling) return;
            bool blasted = ArmHidden(backTie) || ArmHidden(frontTie);
            TrackFlight(_sling!);
            if (blasted || !backTie || !frontTie)
            {
                ShowBands(false);
                ShowDots(0);
                if (pullCircle) pullCircle!.enabled = false;
                return;
            }
            float dt = Math.Clamp(Time.deltaTime, 0f, 0.1f);
            var sling = _sling!;
            bool pulling = sling.slingShootState == SlingshotState.UserPulling && sling.birdToThrow && sling.birdToThrow!.activeInHierarchy;
            BendBase(pulling, dt); // first: the tips move with the base
            var back = Flat(backTie!.position);
            var front = Flat(frontTie!.position);
            var rest = (back + front) * 0.5f;
            var ball = sling.birdToThrow;
            bool waiting = !pulling && sling.slingShootState == SlingshotState.Idle && ball && ball!.activeInHierarchy
                           && sling.birdWaitPosition && Vector2.Distance(Flat(ball.transform.position), Flat(sling.birdWaitPosition!.position)) < 0.05f;

            if (!_placed) { _pouch = rest; _placed = true; }
            if (pulling || waiting)
            {
                _pouch = Flat(ball!.transform.position);
                _pouchVelocity = Vector2.Zero;
                _holding = true;
            }
            else
            {
                _holding = false;
                Spring(rest, dt);
            }
            var away = _pouch - rest;
            if (away.Length() > 0.08f) _dir = Vector2.Normalize(away);
            else if (!_holding && away.Length() < 0.02f) _dir = new Vector2(sling.isLeftSide ? -1 : 1, 0);
            float cupTarget = _holding ? ballRadius * 1.08f : ballRadius * 0.45f;
            _cup += (cupTarget - _cup) * (1f - MathF.Exp(-dt / 0.05f));
            if (_cup <= 0) _cup = cupTarget;
            DrawBands(back, front, away.Length());

            DrawPullCircle(pulling, Flat(sling.slingShootMiddleVector));
            bool preview = ball && sling.trajectoryLineRenderer && sling.trajectoryLineRenderer!.enabled
                           && sling.slingShootState != SlingshotState.BirdFlying;
            if (preview) PlaceDots(sling.previewPoints);
            else ShowDots(0);
        }
        catch (Exception e) { Log.Caught(e, "SlingshotLook"); }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Follows the thrown ball until it first touches something, dropping a point every
    /// <see cref="lastPathSpacing"/>; when the flight ends (the next ball is on the slingshot) those points
    /// replace the path shown, so during a flight the one before it still shows.
    /// </summary>
    private void TrackFlight(SlingShot sling)
    {
        bool flying = sling.slingShootState == SlingshotState.BirdFlying;
        if (flying && !_wasFlying)
        {
            _recording.Clear();
            _flying = sling.birdToThrow ? sling.birdToThrow!.GetComponent<Bird>() : null;
        }
        if (flying && _flying && _flying!.gameObject.activeInHierarchy && _recording.Count < _pathDots.Count)
        {
            var at = Flat(_flying.transform.position);
            bool hit = _flying.HasHit;
            if (_recording.Count == 0 || Vector2.Distance(at, _recording[^1]) >= lastPathSpacing || hit && _recording[^1] != at)
                _recording.Add(at);
            if (hit) _flying = null;
        }
        if (!flying && _wasFlying)
        {
            _flying = null;
            for (int i = 0; i < _pathDots.Count; i++)
            {
                bool on = i > 0 && i < _recording.Count; // the first is where the ball left the pouch
                if (on) _pathDots[i].transform.position = new Vector3(_recording[i], 0);
                if (_pathDots[i].gameObject.activeSelf != on) _pathDots[i].gameObject.SetActive(on);
            }
        }
        _wasFlying = flying;
    }

    private static bool ArmHidden(Transform? tie)
    {
        var arm = tie ? tie!.parent : null;
        var sr = arm ? arm!.GetComponent<SpriteRenderer>() : null;
        return sr != null && !sr.enabled;
    }

    /// <summary>A damped spring pulls the empty pouch back to rest; small steps keep it steady at any frame time.</summary>
    private void Spring(Vector2 rest, float dt)
    {
        float w = MathHelper.TwoPi * snapFrequency;
        float k = w * w, c = 2f * snapDamping * w;
        int steps = Math.Max(1, (int)MathF.Ceiling(dt / (1f / 240f)));
        float h = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            var a = -k * (_pouch - rest) - c * _pouchVelocity;
            _pouchVelocity += a * h;
            _pouch += _pouchVelocity * h;
        }
        if ((_pouch - rest).Length() < 0.002f && _pouchVelocity.Length() < 0.02f)
        {
            _pouch = rest;
            _pouchVelocity = Vector2.Zero;
        }
    }

    private void DrawBands(Vector2 back, Vector2 front, float stretch)
    {
        ShowBands(true);
        var n = new Vector2(-_dir.Y, _dir.X);
        // the cup: an arc round the back of the ball, from one side through the far point to the other
        if (pouch)
        {
            pouch!.positionCount = CupPoints;
            for (int i = 0; i < CupPoints; i++)
            {
                float t = -CupHalfAngle + 2f * CupHalfAngle * i / (CupPoints - 1);
                var p = _pouch + _cup * (MathF.Cos(t) * _dir + MathF.Sin(t) * n);
                pouch.SetPosition(i, new Vector3(p, 0));
            }
        }
        var endA = _pouch + _cup * (MathF.Cos(CupHalfAngle) * _dir + MathF.Sin(CupHalfAngle) * n);
        var endB = _pouch + _cup * (MathF.Cos(CupHalfAngle) * _dir - MathF.Sin(CupHalfAngle) * n);
        // each band goes to the end of the cup on its own side, so the two never cross
        bool straight = !Cross(back, endA, front, endB);
        float width = MathHelper.Lerp(slackWidth, stretchedWidth, Math.Clamp(stretch / SlingShot.MaxPull, 0f, 1f));
        Band(backBand, back, straight ? endA : endB, width);
        Band(frontBand, front, straight ? endB : endA, width);
    }

    /// <summary>True when segment a0-a1 and segment b0-b1 cross.</summary>
    private static bool Cross(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        return Side(a0, a1, b0) * Side(a0, a1, b1) < 0 && Side(b0, b1, a0) * Side(b0, b1, a1) < 0;
    }

    private static void Band(LineRenderer? line, Vector2 from, Vector2 to, float width)
    {
        if (!line) return;
        line!.positionCount = 2;
        line.SetPosition(0, new Vector3(from, 0));
        line.SetPosition(1, new Vector3(to, 0));
        line.startWidth = width * 1.15f;
        line.endWidth = width;
    }

    private void ShowBands(bool on)
    {
        if (backBand) backBand!.enabled = on;
        if (frontBand) frontBand!.enabled = on;
        if (pouch) pouch!.enabled = on;
    }

    private void BendBase(bool pulling, float dt)
    {
        var b = _sling!.slingbase;
        if (!b) return;
        float target = b!.angle;
        if (pulling && bendSmoothing > 0)
        {
            _shownAngle += (target - _shownAngle) * (1f - MathF.Exp(-dt / bendSmoothing));
            b.angle = _shownAngle;
        }
        else _shownAngle = target;
    }

    private void DrawPullCircle(bool pulling, Vector2 middle)
    {
        if (!pullCircle) return;
        pullCircle!.enabled = pulling;
        if (!pulling) return;
        pullCircle.positionCount = CirclePoints + 1;
        for (int i = 0; i <= CirclePoints; i++)
        {
            float a = MathHelper.TwoPi * i / CirclePoints;
            pullCircle.SetPosition(i, new Vector3(middle + SlingShot.MaxPull * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0));
        }
    }

    /// <summary>Lays the dots along the preview polyline at equal distances, from just in front of the ball.</summary>
    private void PlaceDots(Vector2[] path)
    {
        int shown = 0;
        if (path.Length >= 2)
        {
            float next = ballRadius + 0.12f, walked = 0f;
            for (int i = 1; i < path.Length && shown < _dots.Count; i++)
            {
                var a = path[i - 1];
                var seg = path[i] - a;
                float len = seg.Length();
                while (len > 0 && next <= walked + len && shown < _dots.Count)
                {
                    var p = a + seg * ((next - walked) / len);
                    PlaceDot(shown++, p);
                    next += dotSpacing;
                }
                walked += len;
            }
        }
        ShowDots(shown);
        for (int i = 0; i < shown; i++)
        {
            float t = shown > 1 ? i / (float)(shown - 1) : 0f;
            float size = MathHelper.Lerp(dotStartSize, dotEndSize, t);
            var dot = _dots[i];
            dot.transform.localScale = new Vector3(size / 0.1f, size / 0.1f, 1);
            dot.color = new Color(255, 255, 255, (int)(255 * MathHelper.Lerp(dotStartAlpha, dotEndAlpha, t)));
        }
    }

    private void PlaceDot(int i, Vector2 p) => _dots[i].transform.position = new Vector3(p, 0);

    private void ShowDots(int count)
    {
        for (int i = 0; i < _dots.Count; i++)
        {
            bool on = i < count;
            if (_dots[i].gameObject.activeSelf != on) _dots[i].gameObject.SetActive(on);
        }
    }
}
