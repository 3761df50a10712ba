using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A mover that waits for its switch (<see cref="isAccessed"/>), then moves <see cref="childTransf"/> from A to
/// B and stops there, or with <see cref="isPingPong"/> goes back and forth. Nothing makes it wait again.
/// </summary>
public class SwitchMove : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? transfB;
    public Transform? childTransf;
    public bool isPingPong;
    public bool isAccessed;
    public Vector3 posA;
    public Vector3 posB;
    public Vector3 nextPosition;

    public IEnumerable<Transform?> MovedTransforms => new[] { childTransf };

    protected override void Start()
    {
        if (childTransf) posA = childTransf!.localPosition;
        if (transfB) posB = transfB!.localPosition;
        nextPosition = posB;
    }

    protected override void Update()
    {
        if (!isAccessed || !childTransf) return;
        if (PathMotion.Step(childTransf!, nextPosition, speed) && isPingPong)
            nextPosition = nextPosition != posA ? posA : posB;
    }
}
