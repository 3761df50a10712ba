using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Turns its object clockwise by <see cref="speed"/> degrees per second.</summary>
public class RotateNew : Behaviour, IScriptedMotion
{
    public int speed;
    public float maxRotation = 45f;

    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Update() => PathMotion.Turn(transform, -speed);

    protected override void OnDisable() => PathMotion.SwitchOffIfDeactivated(this);
}
