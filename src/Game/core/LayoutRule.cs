namespace Tallyfoss.Game;

/// <summary>The rules a level's layout is checked against before the first throw.</summary>
public enum LayoutRule
{
    OutOfView,
    UnderButtons,
    InTheAir,
    TouchesNothing,
    Sunk,
}
