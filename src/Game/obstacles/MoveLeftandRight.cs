/*
 * Each frame steps the child towards the current target and swaps targets on arrival, using end
 * points read once at start, so moving the marker later changes nothing.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Moves <see cref="childTransf"/> back and forth between its start (A) and the marker <see cref="transfB"/> (B).</summary>
public class MoveLeftandRight : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? transfB;
    public Transform? childTransf;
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
        try
        {
            // A null childTransf makes Step throw; the catch logs it and the next frame tries
            // again.
            if (PathMotion.Step(childTransf!, nextPosition, speed)) changeDestination();
        }
        catch (Exception e) { Log.Caught(e); }
    }

    /// <summary>
    /// Exact comparison works because the target is copied from posA or posB, not computed.
    /// </summary>
    public void changeDestination() => nextPosition = nextPosition != posA ? posA : posB;

    /// <summary>
    /// Deactivating only a parent leaves this enabled, so motion resumes with the parent.
    /// </summary>
    protected override void OnDisable() => PathMotion.SwitchOffIfDeactivated(this);
}
