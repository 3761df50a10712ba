namespace Tallyfoss.Engine;

/// <summary>
/// Plays a decoded animation on the interface image of its object: each frame for its delay, in
/// order, from the last frame back to the first, on game time. Playing another animation stops the
/// one running. The image keeps the frame it shows when stopped.
/// </summary>
public sealed class AnimatedImage : Behaviour
{
    /// <summary>The image the frames go to; the object's own image when not set.</summary>
    public Image? image;

    private GifAnimation? _animation;
    private float _elapsed;

    public GifAnimation? animation => _animation;

    public bool isPlaying { get; private set; }

    /// <summary>Index of the frame on show.</summary>
    public int frameIndex { get; private set; }

    /// <summary>Frames shown since the last <see cref="Play"/> (the first counts as 1).</summary>
    public int framesShown { get; private set; }

    protected internal override void Awake() => image ??= GetComponent<Image>();

    public void Play(GifAnimation animation)
    {
        Stop();
        if (animation.frameCount == 0) return;
        _animation = animation;
        _elapsed = 0;
        frameIndex = 0;
        framesShown = 1;
        isPlaying = true;
        Show();
    }

    public void Stop() => isPlaying = false;

    protected internal override void Update()
    {
        if (!isPlaying || _animation == null) return;
        _elapsed += Time.deltaTime;
        var frames = _animation.frames;
        int guard = frames.Count;
        bool changed = false;
        // a long pause (a slow frame) may pass several short frames; never spin more than one loop
        while (_elapsed >= frames[frameIndex].delay && guard-- > 0)
        {
            _elapsed -= frames[frameIndex].delay;
            frameIndex = (frameIndex + 1) % frames.Count;
            framesShown++;
            changed = true;
        }
        if (guard <= 0) _elapsed = 0;
        if (changed) Show();
    }

    private void Show()
    {
        image ??= GetComponent<Image>();
        if (image != null && _animation != null) image.sprite = _animation.frames[frameIndex].picture;
    }
}
