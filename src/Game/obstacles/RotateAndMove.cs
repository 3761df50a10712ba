using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Moves <see cref="childTransf"/> back and forth between A and B and spins its own object half a turn per
/// second, clockwise while <see cref="RotateDirection"/> holds; every arrival reverses the spin.
/// </summary>
public class RotateAndMove : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? transfB;
    public Transform? childTransf;
    public bool RotateDirection = true;
    public Vector3 posA, posB, nextPosition;

    public IEnumerable<Transform?> MovedTransforms => new[] { childTransf, transform };

    protected override void Start()
    {
        if (childTransf) posA = childTransf!.localPosition;
        if (transfB) posB = transfB!.localPosition;
        nextPosition = posB;
    }

    protected override void Update()
    {
        if (childTransf && PathMotion.Step(childTransf!, nextPosition, speed))
        {
            nextPosition = nextPosition != posA ? posA : posB;
            RotateDirection = !RotateDirection;
        }
        PathMotion.Turn(transform, RotateDirection ? -180f : 180f);
    }

    protected override void OnDisable() => PathMotion.SwitchOffIfDeactivated(this);
}
