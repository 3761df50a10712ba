namespace Tallyfoss.Engine;

/// <summary>One sound a source started: when (unscaled seconds since start), which clip, and from which object.</summary>
public readonly record struct PlayedSound(float time, string clip, string source);
