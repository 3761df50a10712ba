/*
 * Tracks enabled renderers in a list where each one stores its own index, so removal needs no
 * search. Live and Add first sync with the current runtime, whose fixed-step event drives the
 * noting of poses.
 */
namespace Tallyfoss.Engine;

/// <summary>
/// The enabled renderers of the running engine, and the pose bookkeeping after each fixed step.
/// Kept per runtime: a new runtime starts with an empty list.
/// </summary>
internal static class RendererRegistry
{
    private static readonly List<Renderer> s_list = new();
    private static Runtime? s_runtime;
    private static int s_sequence;

    public static List<Renderer> Live
    {
        get { Sync(); return s_list; }
    }

    public static void Add(Renderer r)
    {
        Sync();
        if (r.registryIndex >= 0) return;
        r.registryIndex = s_list.Count;
        r.sequence = s_sequence++;
        s_list.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        // Disabling and then destroying removes twice, and the identity check keeps a stale index
        // from evicting another renderer.
        if (i < 0 || i >= s_list.Count || s_list[i] != (object)r) { r.registryIndex = -1; return; }
        int last = s_list.Count - 1;
        if (i != last)
        {
            // The last entry fills the gap, so list order is not the order of adding; sequence
            // records that.
            s_list[i] = s_list[last];
            s_list[i].registryIndex = i;
        }
        s_list.RemoveAt(last);
        r.registryIndex = -1;
    }

    private static void Sync()
    {
        var rt = Runtime.TryCurrent;
        if (rt == s_runtime) return;
        if (s_runtime != null) s_runtime.FixedStepEnded -= NotePoses;
        // Resetting the index lets Add accept these renderers again.
        foreach (var r in s_list) r.registryIndex = -1;
        s_list.Clear();
        s_runtime = rt;
        if (rt != null) rt.FixedStepEnded += NotePoses;
    }

    private static void NotePoses()
    {
        for (int i = 0; i < s_list.Count; i++)
        {
            var r = s_list[i];
            if (r.interpolate) r.NotePose();
        }
    }
}
