using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Fades its sprite out in half a second from its first frame; <see cref="startFading"/> starts again.</summary>
public class Fadeoutsplash : Behaviour
{
    public float fadeTime = 2f;
    public float startTime;
    public float timeLeft;

    protected override void Start()
    {
        fadeTime = 0.5f;
        startTime = Time.time;
    }

    protected override void Update()
    {
        timeLeft = fadeTime - (Time.time - startTime);
        if (timeLeft > 0 && UiAlpha.FirstOn(gameObject) is { } target) UiAlpha.Set(target, timeLeft / fadeTime);
    }

    public void startFading(float t)
    {
        fadeTime = t;
        startTime = Time.time;
    }
}
