namespace Tallyfoss.Game;

/// <summary>How a level's session ended. Decided once: the first panel to open (complete or failed) settles it.</summary>
public enum LevelOutcome
{
    Undecided = 0,
    Won = 1,
    Lost = 2,
}
