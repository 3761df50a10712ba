using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Base of the interface panels; it has no behaviour of its own.</summary>
public class CommonUIActions : Behaviour
{
}
