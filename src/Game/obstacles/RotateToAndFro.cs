using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Turns one way for <see cref="timer"/> seconds, then the other way as long, and so on.</summary>
public class RotateToAndFro : Behaviour, IScriptedMotion
{
    public int speed;
    public bool clockwise;
    public float timer = 20f;
    public float startTime;
    public float maxRotation = 45f;

    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Update()
    {
        startTime += Time.deltaTime;
        if (timer < startTime)
        {
            clockwise = !clockwise;
            startTime = 0;
        }
        PathMotion.Turn(transform, clockwise ? speed : -speed);
    }
}
