using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>
/// Operations run by name after a delay of game time, and delayed destruction. A call dies
/// with its component; a wrong name is logged once, when the call is made.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour? Owner;
        public string? Method;
        public MethodInfo? Info;
        public Action? Action;
        public double Due;
        public float Repeat;
        public long Order;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    internal void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        var info = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (info == null)
        {
            Log.Warning($"Invoke: '{owner.GetType().Name}' on '{owner.name}' has no parameterless operation named '{method}'");
            return;
        }
        _entries.Add(new Entry { Owner = owner, Method = method, Info = info, Due = Time.timeAsDouble + Math.Max(0f, delay), Repeat = repeat, Order = _order++ });
    }

    /// <summary>Runs an action after a delay of game time (used by the engine for timed destruction).</summary>
    internal void After(float delay, Action action)
        => _entries.Add(new Entry { Action = action, Due = Time.timeAsDouble + Math.Max(0f, delay), Repeat = -1, Order = _order++ });

    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Method == method) return true;
        return false;
    }

    internal void Clear() => _entries.Clear();

    /// <summary>Game time starts again <paramref name="by"/> seconds earlier: a timed call keeps what is left of its delay.</summary>
    internal void ShiftGameTime(double by)
    {
        foreach (var e in _entries) e.Due -= by;
    }

    /// <summary>Runs every call whose time has come, in order of due time, then of scheduling.</summary>
    internal void Tick()
    {
        double now = Time.timeAsDouble + 1e-5; // float steps add up with a small error
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now) _due.Add(e);
        if (_due.Count == 0) { _entries.RemoveAll(static e => e.Cancelled); return; }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner is { } owner)
            {
                if (owner.IsDestroyed) { e.Cancelled = true; continue; }
                if (e.Repeat > 0) e.Due += e.Repeat; else e.Cancelled = true;
                try { e.Info!.Invoke(owner, null); }
                catch (TargetInvocationException tie) { Log.Exception(tie.InnerException ?? tie, $"{owner.GetType().Name}.{e.Method} on '{owner.name}'"); }
                catch (Exception ex) { Log.Exception(ex, $"{owner.GetType().Name}.{e.Method} on '{owner.name}'"); }
            }
            else
            {
                e.Cancelled = true;
                try { e.Action!(); }
                catch (Exception ex) { Log.Exception(ex, "timed call"); }
            }
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    internal int Count => _entries.Count;
}
