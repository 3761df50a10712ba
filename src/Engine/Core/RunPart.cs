namespace Tallyfoss.Engine;

/// <summary>
/// A piece of state that belongs to one run: each runtime makes its own on first use and drops it
/// (disposing it when it is <see cref="IDisposable"/>) at shutdown, so a new runtime starts from
/// fresh values without anybody resetting them. Code that runs with no runtime at all (plain unit
/// tests, a tool before it boots) shares one stand-in, dropped when the next runtime starts.
/// </summary>
public static class RunPart<T> where T : class, new()
{
    // a slot per type in every runtime's array: a lookup is an index, not a dictionary probe,
    // because Time and Input are read many times a frame
    internal static readonly int Slot = RunParts.NextSlot();

    private static T? s_outside;

    static RunPart() => RunParts.RegisterOutside(static () => s_outside = null);

    /// <summary>Starts this part afresh for the current run (or for code running with no runtime).</summary>
    public static void Replace(T part)
    {
        var rt = Runtime.TryCurrent;
        if (rt == null) s_outside = part;
        else rt.Own(part);
    }

    public static T Current
    {
        get
        {
            var rt = Runtime.TryCurrent;
            if (rt == null) return s_outside ??= new T();
            return rt.Part<T>(Slot);
        }
    }
}

internal static class RunParts
{
    private static int s_slots;
    private static readonly List<Action> s_dropOutside = new();

    internal static int NextSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal static int SlotCount => Volatile.Read(ref s_slots);

    internal static void RegisterOutside(Action drop)
    {
        lock (s_dropOutside) s_dropOutside.Add(drop);
    }

    /// <summary>A runtime starts: what code did with no runtime is not this run's state.</summary>
    internal static void DropAllOutside()
    {
        lock (s_dropOutside) foreach (var d in s_dropOutside) d();
    }
}
