namespace Tallyfoss.Game;

/// <summary>The same two-point mover as <see cref="MoveLeftandRight"/>: A and B fix the axis, not the name.</summary>
public class MoveUpandDown : MoveLeftandRight
{
}
