namespace Tallyfoss.Game;

/// <summary>An endless drift from A to B (see <see cref="LoopMove"/>).</summary>
public class cBigMove : LoopMove
{
}
