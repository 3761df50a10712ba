namespace Tallyfoss.Engine;

public sealed partial class Runtime
{
    private object?[] _parts = new object?[8];

    // in the order made, so shutdown can drop them last made first
    private readonly List<object> _partsMade = new();

    internal T Part<T>(int slot) where T : class, new()
    {
        if (slot >= _parts.Length) Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        if (_parts[slot] is T part) return part;
        part = new T();
        _parts[slot] = part;
        _partsMade.Add(part);
        return part;
    }

    /// <summary>This run's <typeparamref name="T"/>, made on first use (see <see cref="RunPart{T}"/>).</summary>
    public T Part<T>() where T : class, new() => Part<T>(RunPart<T>.Slot);

    /// <summary>Puts a part made elsewhere (at boot) in place of this run's <typeparamref name="T"/>.</summary>
    public void Own<T>(T part) where T : class, new()
    {
        int slot = RunPart<T>.Slot;
        if (slot >= _parts.Length) Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        if (_parts[slot] is { } old) _partsMade.Remove(old);
        _parts[slot] = part;
        _partsMade.Add(part);
    }

    private void DropParts()
    {
        for (int i = _partsMade.Count - 1; i >= 0; i--)
        {
            if (_partsMade[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Exception(e, "run part " + d.GetType().Name); }
        }
        _partsMade.Clear();
        Array.Clear(_parts);
    }
}
