namespace Tallyfoss.Engine;

/// <summary>Base of what a timed sequence can wait for.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits this many seconds of (scaled) game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Waits until the end of the current frame (after everything has updated).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits until just after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Something that decides each frame whether the sequence keeps waiting.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => !_condition();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public override bool keepWaiting => _condition();
}
