using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Turns its object by <see cref="degrees"/> per second (counter-clockwise positive).</summary>
public class Rotate2 : Behaviour, IScriptedMotion
{
    public int degrees;

    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Update() => PathMotion.Turn(transform, degrees);

    protected override void OnDisable() => PathMotion.SwitchOffIfDeactivated(this);
}
