namespace Tallyfoss.Game;

/// <summary>One thing wrong with a level as it stands: the rule broken, the level object it is about (-1: none), and the message naming it.</summary>
public sealed record LayoutProblem(int Owner, LayoutRule Rule, string Message);
