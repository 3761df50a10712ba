using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Two clouds drifting to the same B at one speed, each jumping back to its own start on arrival.</summary>
public class moveClouds1 : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? transfB;
    public Transform? childTransf;
    public Transform? cloudSmall;
    public Vector3 posA;
    public Vector3 posCloudSmall;
    public Vector3 posB;

    public IEnumerable<Transform?> MovedTransforms => new[] { childTransf, cloudSmall };

    protected override void Start()
    {
        if (childTransf) posA = childTransf!.localPosition;
        if (cloudSmall) posCloudSmall = cloudSmall!.localPosition;
        if (transfB) posB = transfB!.localPosition;
    }

    protected override void Update()
    {
        if (childTransf && PathMotion.Step(childTransf!, posB, speed)) childTransf!.localPosition = posA;
        if (cloudSmall && PathMotion.Step(cloudSmall!, posB, speed)) cloudSmall!.localPosition = posCloudSmall;
    }
}
