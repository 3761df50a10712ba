using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A drift to B that starts each new loop where <see cref="nextLoopObj"/> started.</summary>
public class cSmallMove : LoopMove
{
    public Transform? nextLoopObj;
    public Vector3 nextLoopStart;

    protected override void Start()
    {
        base.Start();
        if (nextLoopObj) nextLoopStart = nextLoopObj!.localPosition;
    }

    protected override Vector3 LoopStart => nextLoopStart;
}
