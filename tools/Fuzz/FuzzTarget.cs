namespace Tallyfoss.Fuzz;

/// <summary>
/// One input reader under fuzzing. <see cref="Run"/> feeds it one input: bad input must end in the
/// reader's own clear refusal (which the target swallows), never another exception; a target throws
/// <see cref="InvariantBroken"/> when something it read back is wrong.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The target's name on the command line and its corpus folder under tests/fuzz/.</summary>
    public abstract string Name { get; }

    /// <summary>Prepares what every input needs (a runtime, a temporary folder).</summary>
    public virtual void Setup() { }

    /// <summary>Undoes <see cref="Setup"/>.</summary>
    public virtual void Teardown() { }

    public abstract void Run(ReadOnlySpan<byte> input);

    /// <summary>Words worth splicing into this target's inputs.</summary>
    public virtual string[] Dictionary => Array.Empty<string>();

    protected static string Text(ReadOnlySpan<byte> input) => System.Text.Encoding.UTF8.GetString(input);
}

/// <summary>A reader accepted an input and then broke one of its own promises.</summary>
public sealed class InvariantBroken(string message) : Exception(message);
