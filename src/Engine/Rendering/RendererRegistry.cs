namespace Tallyfoss.Engine;

/// <summary>
/// The enabled renderers of the running engine, and the pose bookkeeping after each fixed step.
/// The list is the runtime's own (<see cref="RunRenderers"/>): a new runtime starts with an empty one.
/// </summary>
internal static class RendererRegistry
{
    private static RunRenderers R => RunPart<RunRenderers>.Current;

    public static List<Renderer> Live => R.Hooked().list;

    public static void Add(Renderer r)
    {
        var run = R.Hooked();
        if (r.registryIndex >= 0 && r.registryIndex < run.list.Count && run.list[r.registryIndex] == (object)r) return;
        r.registryIndex = run.list.Count;
        r.sequence = run.sequence++;
        run.list.Add(r);
    }

    public static void Remove(Renderer r)
    {
        var items = R.list;
        int i = r.registryIndex;
        if (i < 0 || i >= items.Count || items[i] != (object)r) { r.registryIndex = -1; return; }
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].registryIndex = i;
        }
        items.RemoveAt(last);
        r.registryIndex = -1;
    }
}

/// <summary>One run's enabled renderers; they note their poses after each of its fixed steps.</summary>
internal sealed class RunRenderers : IDisposable
{
    internal readonly List<Renderer> list = new();
    internal int sequence;
    private Runtime? _hooked;

    internal RunRenderers Hooked()
    {
        var rt = Runtime.TryCurrent;
        if (rt != null && _hooked == null)
        {
            _hooked = rt;
            rt.FixedStepEnded += NotePoses;
        }
        return this;
    }

    private void NotePoses()
    {
        // a pose is noted only to draw between two steps; headless, with many renderers, it was a good part of a frame
        if (_hooked is { Undrawn: true }) return;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.interpolate) r.NotePose();
        }
    }

    public void Dispose()
    {
        if (_hooked != null) _hooked.FixedStepEnded -= NotePoses;
        _hooked = null;
        foreach (var r in list) r.registryIndex = -1;
        list.Clear();
    }
}
