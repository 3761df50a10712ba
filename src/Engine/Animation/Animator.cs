using System.Collections.Generic;

namespace Tallyfoss.Engine;

/// <summary>
/// Plays a row of sprite frames on its object's sprite renderer while it is enabled, from the first frame
/// each time it is switched on; without <see cref="loop"/> it stops on the last frame. Bool parameters
/// (<see cref="SetBool"/>) can gate it: with <see cref="condition"/> set, it plays only while that
/// parameter is true, and with <see cref="hideWhenOff"/> the renderer is hidden the rest of the time.
/// </summary>
public sealed class Animator : Behaviour
{
    public Sprite[] frames = System.Array.Empty<Sprite>();
    public float frameRate = 12f;
    public bool loop;
    public string condition = "";
    public bool hideWhenOff;

    private readonly Dictionary<string, bool> _bools = new(System.StringComparer.Ordinal);
    private float _time;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Index of the frame shown now.</summary>
    public int frameIndex { get; private set; }

    private bool Gated => condition.Length > 0 && !GetBool(condition);

    protected internal override void OnEnable()
    {
        _time = 0;
        frameIndex = 0;
        Show();
    }

    protected internal override void Update()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (Gated)
        {
            _time = 0;
            if (sr != null && hideWhenOff) sr.enabled = false;
            return;
        }
        _time += Time.deltaTime;
        Show();
    }

    private void Show()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || frames.Length == 0) return;
        if (hideWhenOff) sr.enabled = !Gated;
        int i = (int)(_time * frameRate);
        i = loop ? i % frames.Length : System.Math.Min(i, frames.Length - 1);
        frameIndex = i;
        if (frames[i] != null) sr.sprite = frames[i];
    }
}
