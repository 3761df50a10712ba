using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Fades its sprite out over <see cref="fadeTime"/> seconds from its first frame; <see cref="startFading"/> starts again.</summary>
public class Fadeout : Behaviour
{
    public int fadeTime = 10;
    public float startTime;
    public float timeLeft;

    protected override void Start()
    {
        fadeTime = 10;
        startTime = Time.time;
    }

    protected override void Update()
    {
        timeLeft = fadeTime - (Time.time - startTime);
        if (timeLeft > 0 && UiAlpha.FirstOn(gameObject) is { } target) UiAlpha.Set(target, timeLeft / fadeTime);
    }

    public void startFading(int n)
    {
        fadeTime = n;
        startTime = Time.time;
    }
}
