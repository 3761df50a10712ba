using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Drifts <see cref="childTransf"/> from its start (A) to the marker <see cref="transfB"/>, jumps back to A on arrival and goes on.</summary>
public abstract class LoopMove : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? transfB;
    public Transform? childTransf;
    public Vector3 posA;
    public Vector3 posB;

    public IEnumerable<Transform?> MovedTransforms => new[] { childTransf };

    protected override void Start()
    {
        if (childTransf) posA = childTransf!.localPosition;
        if (transfB) posB = transfB!.localPosition;
    }

    protected override void Update()
    {
        if (!childTransf) return;
        if (PathMotion.Step(childTransf!, posB, speed)) childTransf!.localPosition = LoopStart;
    }

    /// <summary>Where the next loop starts.</summary>
    protected virtual Vector3 LoopStart => posA;
}
