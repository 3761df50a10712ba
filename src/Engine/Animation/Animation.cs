using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A one-shot clip on its object: <see cref="Play"/> runs it once over <see cref="length"/> seconds,
/// sliding the object by <see cref="moveBy"/> (local units, eased out) and stepping the sprite renderer
/// through <see cref="frames"/>. Playing again restarts it from where the object stands.
/// </summary>
public sealed class Animation : Behaviour
{
    public float length = 0.6f;
    public Vector3 moveBy;
    public Sprite[] frames = System.Array.Empty<Sprite>();
    public bool playAutomatically;

    private float _time = -1;
    private Vector3 _from;

    public bool isPlaying => _time >= 0;

    /// <summary>Plays the clip from its start.</summary>
    public bool Play()
    {
        _time = 0;
        _from = transform.localPosition;
        Apply(0);
        return true;
    }

    protected internal override void Start()
    {
        if (playAutomatically) Play();
    }

    protected internal override void Update()
    {
        if (_time < 0) return;
        _time += Time.deltaTime;
        float f = length <= 0 ? 1 : MathHelper.Clamp(_time / length, 0, 1);
        Apply(f);
        if (f >= 1) _time = -1;
    }

    private void Apply(float f)
    {
        float eased = 1 - (1 - f) * (1 - f);
        if (moveBy != Vector3.Zero) transform.localPosition = _from + moveBy * eased;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null && frames.Length > 0)
        {
            int i = System.Math.Min((int)(f * frames.Length), frames.Length - 1);
            if (frames[i] != null) sr.sprite = frames[i];
        }
    }
}
