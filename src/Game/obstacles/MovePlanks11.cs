using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Moves <see cref="positionA"/> from its start to B, then back and forth between B and C; it never returns to A.</summary>
public class MovePlanks11 : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? positionA;
    public Transform? positionB;
    public Transform? positionC;
    public Vector3 posA, posB, posC, nextPosition;

    public IEnumerable<Transform?> MovedTransforms => new[] { positionA };

    protected override void Start()
    {
        if (positionA) posA = positionA!.localPosition;
        if (positionB) posB = positionB!.localPosition;
        if (positionC) posC = positionC!.localPosition;
        nextPosition = posB;
    }

    protected override void Update()
    {
        if (!positionA) return;
        if (PathMotion.Step(positionA!, nextPosition, speed)) nextPosition = nextPosition == posB ? posC : posB;
    }
}
