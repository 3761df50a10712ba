namespace Tallyfoss.Engine;

/// <summary>How a force added to a body is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force (newtons) acting during the next physics step.</summary>
    Force = 0,

    /// <summary>An instant change of momentum (newton-seconds), applied at the next physics step.</summary>
    Impulse = 1,
}
