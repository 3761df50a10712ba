using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Turns its object clockwise, half a turn per second.</summary>
public class Rotate : Behaviour, IScriptedMotion
{
    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Update() => PathMotion.Turn(transform, -180f);
}
