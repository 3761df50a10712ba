/*
 * Carries a ball from waiting to impact. Awake and Start set up a kinematic body, a hidden trail
 * and a flame, and Update keeps the waiting ball at its screen position when the camera zooms.
 * OnThrow hands the body to physics, after which the collision and trigger callbacks pick an
 * effect from the other object's tag. The ball does not store its own kind: it asks the scene's
 * SlingShot for _ballType at each contact, so changing that value in mid-flight changes what later
 * contacts do. The first bottle or brick hit uses up the blast through isBlasted.
 */
using System.Collections;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// A ball: waits fixed on screen, is thrown by the slingshot, shows its trail and flame while it
/// flies, and acts on what it touches (bottle and block blasts, the stone ball's shattering, enemies,
/// lasers, portals, bombs and keys).
/// </summary>
public class Bird : Behaviour
{
    /// <summary>Contacts outside this x range only put the flame out.</summary>
    public const float MinContactX = -14f, MaxContactX = 25f;

    /// <summary>Shatterable objects closer than this are pushed by a bomb ball's blast.</summary>
    public const float BlastRadius = 20f;

    /// <summary>What can shatter within this distance of a bomb ball's blast does; what lies further is pushed.</summary>
    public const float BlastBreakRadius = 2.5f;

    /// <summary>
    /// Speed (m/s, towards +x) a bomb ball's blast gives what it pushes, whatever its weight: a fixed force sent
    /// light bottles flying while it barely moved a beam.
    /// </summary>
    public const float BlastPushSpeed = 4f;

    private BirdState _birdState = BirdState.BeforeThrown;

    public BirdState birdState { get => _birdState; set => _birdState = value; }

    /// <summary>The thrown ball has touched something (the end of its free flight; the last path's dots stop there).</summary>
    public bool HasHit { get; private set; }

    public TrailRenderer? lineRenderer;
    public Rigidbody2D? myBody;
    public CircleCollider2D? myCollider;
    /// <summary>
    /// The camera size last seen; Update compares against it to notice a zoom.
    /// </summary>
    public float orthoCurr;
    /// <summary>
    /// While true, Update decides each frame whether the flame emits; the first collision clears it
    /// for good.
    /// </summary>
    public bool isfire;
    /// <summary>
    /// The starting position in viewport coordinates, which stays valid when the camera size
    /// changes.
    /// </summary>
    public Vector3 posOrg;
    /// <summary>
    /// The world position at Start, from which Update measures how far the ball has flown.
    /// </summary>
    public Vector3 birdPos;
    public GameObject? gob;
    public ParticleEffect? fire;
    public TrailRenderer? magicTrail;
    public Sprite[] BallsSkins = Array.Empty<Sprite>();
    /// <summary>
    /// Set by the first bottle or brick contact whatever the ball's kind, so a bomb ball explodes
    /// at most once.
    /// </summary>
    public bool isBlasted;

    /// <summary>The flame's emission switch.</summary>
    public bool fireEm
    {
        get => fire != null && fire.enableEmission;
        set { if (fire != null) fire.enableEmission = value; }
    }

    protected override void Awake()
    {
        InitializeVariables();
        try
        {
            var flames = Resources.Load<GameObject>("Flames");
            if (flames != null)
            {
                gob = Instantiate(flames);
                gob.SetActive(false);
                gob.transform.SetParent(transform, false);
                gob.transform.localPosition = Vector3.Zero;
                gob.transform.localScale = Vector3.One;
                // The flame object is inactive until Start, so the search has to include inactive
                // children.
                fire = gob.GetComponentInChildren<ParticleEffect>(true);
                fireEm = false;
            }
        }
        catch (Exception e) { Log.Caught(e, "Bird flames"); }
        var trail = transform.Find("magicTrail");
        if (trail != null)
        {
            magicTrail = trail.GetComponent<TrailRenderer>();
            if (magicTrail != null) magicTrail.enabled = false;
        }
    }

    private void InitializeVariables()
    {
        lineRenderer = GetComponent<TrailRenderer>();
        if (lineRenderer != null)
        {
            lineRenderer.enabled = false;
            lineRenderer.sortingLayerName = "Foreground";
        }
        myBody = GetComponent<Rigidbody2D>();
        // Kinematic keeps gravity from pulling the waiting ball down; OnThrow makes it dynamic.
        if (myBody != null) myBody.bodyType = RigidbodyType2D.Kinematic;
        myCollider = GetComponent<CircleCollider2D>();
        // The waiting ball has its own collider radius, which OnThrow replaces with the one for
        // flight.
        if (myCollider != null) myCollider.radius = Global.BirdColliderRadiusBig;
        birdState = BirdState.BeforeThrown;
    }

    protected override void Start()
    {
        try
        {
            int skin = StoredSettings.GetInt("BallSelected", 0);
            var sr = GetComponent<SpriteRenderer>();
            // A stored skin number outside the array leaves the sprite as it is.
            if (sr != null && skin >= 0 && skin < BallsSkins.Length) sr.sprite = BallsSkins[skin];
            isfire = true;
            if (gob) gob!.SetActive(true);
            fireEm = true;
            var cam = Camera.main;
            if (cam != null)
            {
                orthoCurr = cam.orthographicSize;
                posOrg = cam.WorldToViewportPoint(transform.position);
            }
            birdPos = transform.position;
        }
        catch (Exception e) { Log.Caught(e, "Bird.Start"); }
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam != null && cam.orthographicSize != orthoCurr)
        {
            orthoCurr = cam.orthographicSize;
            // Projects the saved viewport point back into the world, so a waiting ball keeps its
            // place on screen. A thrown ball belongs to physics and is left alone.
            if (birdState == BirdState.BeforeThrown) transform.position = cam.ViewportToWorldPoint(posOrg);
        }
        if (isfire)
        {
            var v = myBody != null ? myBody.velocity : Vector2.Zero;
            // Normalizing a zero vector would give NaN, so a resting ball gets a zero direction.
            var n = v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
            // The flame needs a mostly rightward flight more than 8 units past the start. A
            // velocity of (3, 3) gives 0.707 and passes; (3, 4) gives 0.6 and does not.
            fireEm = n.X > 0.7f && transform.position.X > birdPos.X + 8f;
        }
    }

    public void OnThrow()
    {
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource2Clip(5, 0.2f);
        if (lineRenderer != null) lineRenderer.enabled = true;
        // From here gravity and the launch velocity can act on the body.
        if (myBody != null) myBody.bodyType = RigidbodyType2D.Dynamic;
        if (myCollider != null) myCollider.radius = Global.BirdColliderRadiusNormal;
        birdState = BirdState.Thrown;
        HasHit = false;
    }

    private static SlingShot? Sling => FindObjectOfType<SlingShot>();

    public void ChangeSkin()
    {
        var sling = Sling;
        if (sling == null) return;
        var type = sling._ballType;
        var skin = sling.SkinOf(type);
        var sr = GetComponent<SpriteRenderer>();
        // Without a sprite the ball keeps its current one, yet still gets the trail and flame
        // colours of its kind.
        if (skin == null) BallLooks.MissingSprite(type);
        else if (sr != null) sr.sprite = skin;
        BallLooks.Apply(this, type);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // Touches before the throw do not count as the end of the flight.
        if (birdState == BirdState.Thrown) HasHit = true;
        isfire = false;
        fireEm = false;
        if (gob) gob!.SetActive(false);
        float x = transform.position.X;
        // The limits themselves are excluded: a ball at exactly -14 or 25 has no effect on what it
        // touches.
        if (!(x > MinContactX && x < MaxContactX)) return;
        var other = collision.gameObject;
        var sling = Sling;
        var type = sling != null ? sling._ballType : SlingShot.BallType.normal;
        if (other.CompareTag("enemy")) other.GetComponent<Enemy>()?.Damage();
        else if (other.CompareTag("laser")) LaserSpark(other);
        else if (other.CompareTag("portal")) EnterPortal(other);
        else if (other.CompareTag("bomb")) other.GetComponent<BombScript>()?.explode(true);
        else if (other.CompareTag("pig"))
        {
            // Called for every kind of ball; BlastEffect itself checks for the bomb. A stone ball
            // then shatters what it hit, on each such contact and not just the first.
            BlastEffect(new Vector3(collision.point, 0));
            if (type == SlingShot.BallType.stone) Shattering.ShatterAndSweep(other);
        }
        else if (other.CompareTag("Brick"))
        {
            BlastEffect(new Vector3(collision.point, 0));
            Log.Info(" hits brick " + type);
            if (type == SlingShot.BallType.stone)
            {
                var body = other.GetComponent<Rigidbody2D>();
                if (body != null)
                {
                    // A brick may be fixed in place, so it is made dynamic before it is shattered;
                    // one without a body is left whole.
                    body.bodyType = RigidbodyType2D.Dynamic;
                    Shattering.ShatterAndSweep(other);
                }
            }
        }
    }

    private void LaserSpark(GameObject laser)
    {
        var fx = laser.GetComponent<LaserEnemy>()?.CollisionParticleFX;
        if (fx) Instantiate(fx!, transform.position, 0f, laser.transform.parent);
    }

    private void EnterPortal(GameObject entry)
    {
        var p = entry.GetComponent<portal>();
        if (p == null) return;
        float dt = Time.deltaTime;
        float speed = myBody != null ? myBody.velocity.Length() : 0f;
        // Speed over frame time: 10 m/s in a 0.02 s frame gives 500. A zero frame time gets the
        // largest float instead of a division by zero. The value is stored before the portal
        // receives the ball.
        p.ballaccleration = dt > 0 ? speed / dt : float.MaxValue;
        p.getObjectin(gameObject);
    }

    private void BlastEffect(Vector3 pos)
    {
        if (isBlasted) return;
        Log.Info("Blast effect");
        var sling = Sling;
        if (sling != null && sling._ballType == SlingShot.BallType.bomb)
        {
            if (sling.blastEffect)
            {
                var fx = Instantiate(sling.blastEffect!, pos, 0f);
                Destroy(fx, 2f);
            }
            // The list is built in full before anything shatters, so breaking objects in the loop
            // cannot disturb the search.
            foreach (var target in nearExplodables())
            {
                var body = target.GetComponent<Rigidbody2D>();
                if (body == null) continue;
                // A static body ignores impulses, so it is released first.
                if (body.bodyType == RigidbodyType2D.Static) body.bodyType = RigidbodyType2D.Dynamic;
                var p = target.transform.position;
                // The breaking distance is measured from the contact point, whereas
                // nearExplodables measures from the ball's centre.
                if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(pos.X, pos.Y)) < BlastBreakRadius)
                    Shattering.ShatterAndSweep(target);
                else
                    body.AddForceAtPosition(new Vector2(BlastPushSpeed * body.mass, 0f), new Vector2(p.X, p.Y), ForceMode2D.Impulse);
            }
            Shattering.ExplodeAt(new Vector2(pos.X, pos.Y));
        }
        isBlasted = true;
    }

    /// <summary>The objects carrying a shattering effect within <see cref="BlastRadius"/> of the ball.</summary>
    private List<GameObject> nearExplodables()
    {
        var list = new List<GameObject>();
        var me = transform.position;
        // Depth counts here too, since the distance is taken in three dimensions.
        foreach (var go in Shattering.AllShatterable())
            if (Vector3.Distance(go.transform.position, me) < BlastRadius) list.Add(go);
        return list;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Log.Info(" triggers to  " + other.tag);
        var sling = Sling;
        if (other.CompareTag("Brick") && sling != null && sling._ballType == SlingShot.BallType.magic)
        {
            // Inside a brick the magic trail takes the place of the flame; OnTriggerExit2D swaps
            // them back.
            if (magicTrail != null) magicTrail.enabled = true;
            if (gob) gob!.SetActive(false);
        }
        if (other.CompareTag("key") && other.gameObject)
        {
            var sr = other.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            // Switching the collider off at once keeps the key from being collected again during
            // the second before it is deactivated.
            other.enabled = false;
            StartCoroutine(keyaction(other.gameObject));
        }
    }

    /// <summary>Collects a key: the cage counts it at once, the key object goes a second later.</summary>
    private IEnumerator keyaction(GameObject key)
    {
        key.GetComponent<keyObj>()?.callkeycageAction();
        yield return new WaitForSeconds(1f);
        if (key) key.SetActive(false);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        Log.Info(" trigger exits " + other.tag);
        var sling = Sling;
        if (other.CompareTag("Brick") && sling != null && sling._ballType == SlingShot.BallType.magic)
        {
            if (magicTrail != null)
            {
                magicTrail.time = 0f;
                magicTrail.Clear();
                magicTrail.enabled = false;
            }
            // Only the object returns; after a collision isfire is false, so emission stays off.
            if (gob) gob!.SetActive(true);
        }
    }
}
