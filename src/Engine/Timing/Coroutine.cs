using System.Collections;

namespace Tallyfoss.Engine;

/// <summary>A running timed sequence; yield it from another sequence to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal bool Finished;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning => !Finished;
}
