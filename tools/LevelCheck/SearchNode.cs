namespace Tallyfoss.LevelCheck;

/// <summary>A state of a level reached by a script: the next ball waits on the slingshot from <see cref="ReadyAt"/>.</summary>
public sealed record SearchNode(string Script, int Throws, double ReadyAt, double LastRelease);
