using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Moves <see cref="StartPosition"/> to <see cref="TargetPosition"/>, then round the cycle P1 → P2 → P3 → P4 → P1.</summary>
public class PatternMove1 : Behaviour, IScriptedMotion
{
    public float speed;
    public Transform? StartPosition;
    public Transform? TargetPosition;
    public Transform? P1, P2, P3, P4;
    public Vector3 pos1, pos2, pos3, pos4;
    public Vector3 nextPosition;

    public IEnumerable<Transform?> MovedTransforms => new[] { StartPosition };

    protected override void Start()
    {
        if (P1) pos1 = P1!.localPosition;
        if (P2) pos2 = P2!.localPosition;
        if (P3) pos3 = P3!.localPosition;
        if (P4) pos4 = P4!.localPosition;
        if (TargetPosition) nextPosition = TargetPosition!.localPosition;
    }

    protected override void Update()
    {
        if (!StartPosition || !PathMotion.Step(StartPosition!, nextPosition, speed)) return;
        // a target that is none of the four points is kept
        if (nextPosition == pos1) nextPosition = pos2;
        else if (nextPosition == pos2) nextPosition = pos3;
        else if (nextPosition == pos3) nextPosition = pos4;
        else if (nextPosition == pos4) nextPosition = pos1;
    }

    protected override void OnDisable() => PathMotion.SwitchOffIfDeactivated(this);
}
