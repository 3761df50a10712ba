/*
 * Update drives the shot frame by frame: it records the press point, lets Drag compute shotForce
 * and place the dots while the button is held, and starts ReleaseBall when it comes up. The active
 * state of trajectoryDots links these steps: Drag shows it for a long enough drag, motion of the
 * ball hides it, and ReleaseBall shoots only if it is still shown after the wait. The collided and
 * uncollided methods switch just the dots' sprite renderers, so masking dots never cancels a shot.
 */
using System.Collections;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A launcher on the ball itself, without a slingshot: press anywhere and drag away from the press point; up
/// to 40 dots preview the path, and a release beyond <see cref="MinDrag"/> shoots the ball, after a short delay,
/// with a velocity proportional to the drag, per axis, back towards the press point. Whenever the ball has come
/// to rest it can be shot again. An optional gesture follows the ball; its animation flag "Inactive" is set once
/// the ball has rested for a while and cleared while the player drags.
/// </summary>
public class trajectoryScript : Behaviour
{
    public const int MaxDots = 40;
    public const float MinDrag = 0.6f;
    /// <summary>
    /// Compared with the squared length of the velocity, so the ball counts as resting at about
    /// 0.092 units per second or slower.
    /// </summary>
    public const float RestSpeedSquared = 0.0085f;
    public const float ReleaseDelay = 0.41666666f;
    public const string InactiveFlag = "Inactive";

    public Sprite? dotSprite;
    public bool changeSpriteAfterStart;
    public float initialDotSize = 1f;
    public int numberOfDots = MaxDots;
    /// <summary>
    /// Spacing in fixed physics steps, not world units: with 3 here and a dotShift of 3, dot 0
    /// shows the ball 3 steps ahead and dot 39 shows it 120 steps ahead.
    /// </summary>
    public float dotSeparation = 3f;
    public float dotShift = 3f;
    public float idleTime = 7f;
    public GameObject? trajectoryDots;
    public GameObject? ball;
    public Rigidbody2D? ballRB;
    public Vector3 ballPos;
    public Vector3 firstTouchPos;
    public Vector3 fingerPos;
    public Vector3 ballFingerDiff;
    /// <summary>
    /// Used as a velocity in spite of its name: ReleaseBall assigns it to the body directly, so
    /// mass plays no part.
    /// </summary>
    public Vector2 shotForce;
    public GameObject? helpGesture;
    public float idleTimer = 7f;
    public bool ballIsClicked;
    public bool ballIsClicked2;
    public float shootingPowerX = 5f;
    public float shootingPowerY = 5f;
    public bool usingHelpGesture;
    public bool grabWhileMoving;
    public GameObject?[] dots = new GameObject?[MaxDots];
    public bool NeedMask;

    private static string DotName(int i) => "Dot (" + i + ")";

    private bool DotsShown => trajectoryDots && trajectoryDots!.activeSelf;

    protected override void Start()
    {
        ball = gameObject;
        trajectoryDots = GameObject.Find("Trajectory Dots");
        if (usingHelpGesture) helpGesture = GameObject.Find("Help Gesture");
        ballRB = GetComponent<Rigidbody2D>();
        if (trajectoryDots)
        {
            var s = trajectoryDots!.transform.localScale;
            trajectoryDots.transform.localScale = new Vector3(initialDotSize, initialDotSize, s.Z);
        }
        if (dots.Length < MaxDots) dots = new GameObject?[MaxDots];
        for (int i = 0; i < MaxDots; i++)
        {
            dots[i] = GameObject.Find(DotName(i));
            if (dotSprite != null) SetSprite(dots[i]);
        }
        // Math.Max keeps a negative numberOfDots from becoming a negative index.
        for (int i = Math.Max(0, numberOfDots); i < MaxDots; i++)
            if (dots[i]) dots[i]!.SetActive(false);
        if (trajectoryDots) trajectoryDots!.SetActive(false);
        // Kinematic, the ball hangs where it was placed, out of gravity's reach, until ReleaseBall
        // makes it dynamic.
        if (ballRB != null)
        {
            ballRB.bodyType = RigidbodyType2D.Kinematic;
            ballRB.velocity = Vector2.Zero;
        }
        ballIsClicked = true;
    }

    private void SetSprite(GameObject? dot)
    {
        var sr = dot ? dot!.GetComponent<SpriteRenderer>() : null;
        if (sr != null) sr.sprite = dotSprite;
    }

    private Animator? GestureAnimator => helpGesture ? helpGesture!.GetComponent<Animator>() : null;

    protected override void Update()
    {
        // The loops below index dots up to numberOfDots, so a larger count would run past the
        // array.
        if (numberOfDots > MaxDots) numberOfDots = MaxDots;
        if (usingHelpGesture && helpGesture) helpGesture!.transform.position = ballPos;
        var velocity = ballRB != null ? ballRB.velocity : Vector2.Zero;
        // Snapping a slow ball to exactly zero is what lets the equality test before Drag succeed.
        // The idle timer runs down only in this branch; motion pauses it, and only a drag refills
        // it.
        if (velocity.LengthSquared() <= RestSpeedSquared)
        {
            if (ballRB != null) ballRB.velocity = Vector2.Zero;
            velocity = Vector2.Zero;
            idleTimer -= Time.deltaTime;
        }
        else if (trajectoryDots) trajectoryDots!.SetActive(false);
        if (usingHelpGesture && idleTimer <= 0) GestureAnimator?.SetBool(InactiveFlag, true);
        ballPos = transform.position;
        if (changeSpriteAfterStart && dotSprite != null)
            for (int i = 0; i < numberOfDots; i++) SetSprite(dots[i]);
        if (Input.GetMouseButtonDown(0)) firstTouchPos = PointerWorld();
        if (Input.GetMouseButton(0) && ballIsClicked && (velocity == Vector2.Zero || grabWhileMoving)) Drag();
        if (Input.GetMouseButtonUp(0) && DotsShown) StartCoroutine(ReleaseBall());
    }

    private void Drag()
    {
        ballIsClicked2 = true;
        if (usingHelpGesture)
        {
            idleTimer = idleTime;
            GestureAnimator?.SetBool(InactiveFlag, false);
        }
        fingerPos = PointerWorld();
        fingerPos.Z = 0;
        if (grabWhileMoving && ballRB != null)
        {
            ballRB.velocity = Vector2.Zero;
            ballRB.bodyType = RigidbodyType2D.Kinematic;
        }
        // Points from the finger back to the press point. Pressing at (2, 1) and dragging to (1,
        // 0.5) gives (1, 0.5), about 1.12 long and so over MinDrag; with both powers at 5 the shot
        // velocity is (5, 2.5).
        ballFingerDiff = firstTouchPos - fingerPos;
        shotForce = new Vector2(ballFingerDiff.X * shootingPowerX, ballFingerDiff.Y * shootingPowerY);
        bool show = new Vector2(ballFingerDiff.X, ballFingerDiff.Y).Length() > MinDrag;
        if (trajectoryDots) trajectoryDots!.SetActive(show);
        float g = Physics2D.gravity.Y;
        for (int i = 0; i < numberOfDots; i++)
        {
            var dot = dots[i];
            if (!dot) continue;
            float t = Time.fixedDeltaTime * (dotSeparation * i + dotShift);
            var z = dot!.transform.position.Z;
            // Start + velocity × t + half gravity × t², the free flight of a ball shot with
            // shotForce; each dot keeps its own depth.
            dot.transform.position = new Vector3(ballPos.X + shotForce.X * t, ballPos.Y + shotForce.Y * t + 0.5f * g * t * t, z);
        }
    }

    private IEnumerator ReleaseBall()
    {
        yield return new WaitForSeconds(ReleaseDelay);
        ballIsClicked2 = false;
        // Checked again after the wait because the dots may have been hidden meanwhile, which
        // cancels the shot.
        if (!DotsShown) yield break;
        trajectoryDots!.SetActive(false);
        if (ballRB == null) yield break;
        ballRB.velocity = shotForce;
        if (ballRB.bodyType == RigidbodyType2D.Kinematic) ballRB.bodyType = RigidbodyType2D.Dynamic;
    }

    /// <summary>A preview dot started touching scenery: with <see cref="NeedMask"/> the dots after it are hidden.</summary>
    public void collided(GameObject dot)
    {
        int i = IndexOf(dot);
        if (i < 0 || !NeedMask) return;
        for (int j = i + 1; j < numberOfDots; j++) ShowDot(j, false);
    }

    /// <summary>A preview dot stopped touching scenery: the dots up to it show again.</summary>
    public void uncollided(GameObject dot)
    {
        int i = IndexOf(dot);
        if (i < 0) return;
        // Stops at 1 because collided never hides dot 0. If 7 is hidden, a report from 8 changes
        // nothing; if 1 to 5 are visible and 6 is hidden, a report from 6 shows it.
        for (int j = i - 1; j >= 1; j--)
            if (!DotVisible(j))
            {
                Log.Info("trajectory: an earlier dot is still masked");
                return;
            }
        if (!DotVisible(i) && i >= 1)
            for (int j = i; j >= 1; j--) ShowDot(j, true);
    }

    /// <summary>
    /// Matches by name, so the scene's dots must be called "Dot (0)", "Dot (1)" and so on; others
    /// give -1, which both callers ignore.
    /// </summary>
    private int IndexOf(GameObject dot)
    {
        for (int i = 0; i < Math.Min(numberOfDots, MaxDots); i++)
            if (dot.name == DotName(i)) return i;
        return -1;
    }

    private bool DotVisible(int i)
    {
        var sr = dots[i] ? dots[i]!.GetComponent<SpriteRenderer>() : null;
        // A missing dot or renderer counts as visible, so a gap in the row does not block
        // uncollided.
        return sr == null || sr.enabled;
    }

    private void ShowDot(int i, bool on)
    {
        var sr = dots[i] ? dots[i]!.GetComponent<SpriteRenderer>() : null;
        if (sr != null) sr.enabled = on;
    }

    private static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        return cam != null ? cam.ScreenToWorldPoint(Input.mousePosition) : Input.mousePosition;
    }
}
