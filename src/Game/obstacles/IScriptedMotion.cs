using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A component that moves or changes objects of a level on its own, whatever the player does. The level
/// checker leaves what it moves out of its "did the level stand still" measure, and tries throws at several
/// moments in such levels.
/// </summary>
public interface IScriptedMotion
{
    IEnumerable<Transform?> MovedTransforms { get; }
}
