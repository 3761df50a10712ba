using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A text in the world, drawn in front (layer "Foreground", order 50), that fades out over <see cref="fadeTime"/> seconds; <see cref="StartFading"/> starts again.</summary>
public class RenderText : Behaviour
{
    public int fadeTime = 10;
    public float startTime;
    public float timeLeft;

    protected override void Start()
    {
        if (GetComponent<WorldText>() is { } text)
        {
            text.sortingLayerName = "Foreground";
            text.sortingOrder = 50;
        }
        startTime = Time.time;
    }

    protected override void Update()
    {
        timeLeft = fadeTime - (Time.time - startTime);
        if (timeLeft > 0 && GetComponent<WorldText>() is { } text) UiAlpha.Set(text, timeLeft / fadeTime);
    }

    public void StartFading(int n)
    {
        fadeTime = n;
        startTime = Time.time;
    }
}
