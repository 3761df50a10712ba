namespace Tallyfoss.Engine;

/// <summary>Turns its object at a constant rate (decoration, and a simple check that a scene runs).</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 45f;

    protected internal override void Update() => transform.localAngle += degreesPerSecond * Time.deltaTime;
}
