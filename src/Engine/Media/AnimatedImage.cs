namespace Tallyfoss.Engine;

/// <summary>
/// Plays a decoded animation on the interface image of its object: each frame for its delay, in
/// order, from the last frame back to the first, on game time. Playing another animation stops the
/// one running. The image keeps the frame it shows when stopped. Played with a number of loops, it
/// comes to rest on its first frame after that many: a window that draws only what changed then
/// stops redrawing for it (an endless animation keeps the whole window drawing every frame it changes).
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

    /// <summary>Passes through the animation since the last <see cref="Play"/> that reached its end.</summary>
    public int loopsDone { get; private set; }

    /// <summary>Passes to play before resting on the first frame; 0 loops for ever.</summary>
    public int loops { get; private set; }

    protected internal override void Awake() => image ??= GetComponent<Image>();

    /// <param name="loops">Passes to play before resting on the first frame; 0 (the default) loops for ever.</param>
    public void Play(GifAnimation animation, int loops = 0)
    {
        Stop();
        if (animation.frameCount == 0) return;
        _animation = animation;
        _elapsed = 0;
        frameIndex = 0;
        framesShown = 1;
        loopsDone = 0;
        this.loops = Math.Max(0, loops);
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
            if (frameIndex == 0 && ++loopsDone >= loops && loops > 0)
            {
                isPlaying = false;
                break;
            }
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
