using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Shakes the object it sits on (the camera). One live instance: <see cref="Instance"/>.
/// <see cref="ShakeOnce"/> starts a shake around where the camera is when the first of the
/// running shakes begins and sets <see cref="shakeon"/>; the effect clears the flag only when it
/// is created; the game clears it. While the flag is clear the effect does nothing, leaving the
/// camera where its last step put it; when the last shake has died away the camera is back at
/// the spot the shaking started from.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    public static CameraShaker? Instance;

    /// <summary>Set when a shake starts; cleared by the game. The camera moves only while it is set.</summary>
    public bool shakeon;

    /// <summary>Offset in world units per unit of shake, on x and y.</summary>
    public Vector2 positionInfluence = new(0.15f, 0.15f);

    /// <summary>Degrees of roll per unit of shake.</summary>
    public float rotationInfluence = 1f;

    private readonly List<CameraShakeInstance> _shakes = new();
    private Vector3 _restPosition;
    private float _restAngle;

    /// <summary>The running shakes.</summary>
    public IReadOnlyList<CameraShakeInstance> shakes => _shakes;

    protected internal override void Awake()
    {
        Instance = this;
        shakeon = false;
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>How strong every shake is (1 = as asked; the player's reduced shake lowers it).</summary>
    public static float Strength { get; set; } = 1f;

    /// <summary>Starts a one-shot shake.</summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        magnitude *= Math.Clamp(Strength, 0f, 1f);
        if (_shakes.Count == 0)
        {
            _restPosition = transform.localPosition;
            _restAngle = transform.localAngle;
        }
        var s = new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, GameRandom.Range(0, 1 << 20));
        _shakes.Add(s);
        shakeon = true;
        return s;
    }

    protected internal override void Update()
    {
        if (!shakeon || _shakes.Count == 0) return;
        var sum = Vector3.Zero;
        float dt = Time.deltaTime;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            sum += _shakes[i].Advance(dt);
            if (_shakes[i].isDone) _shakes.RemoveAt(i);
        }
        transform.localPosition = _restPosition + new Vector3(sum.X * positionInfluence.X, sum.Y * positionInfluence.Y, 0);
        transform.localAngle = _restAngle + sum.Z * rotationInfluence;
    }
}
