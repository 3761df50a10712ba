namespace Tallyfoss.Engine;

/// <summary>
/// Where other layers plug into drawing. The interface layer adds an overlay; the window host
/// calls every overlay after the world, in ascending order (ties in the order added), with a
/// painter in screen pixels. The headless host never calls them. The overlays and covers are the
/// running runtime's own (<see cref="RunRenderHooks"/>): they go with it at shutdown, so a run that is
/// over cannot be kept alive by a hook it left behind.
/// </summary>
public static class RenderHooks
{
    private static RunRenderHooks H => RunPart<RunRenderHooks>.Current;
    private static List<(int order, int seq, Action<IPainter> draw)> s_overlays => H.overlays;
    private static int s_seq { get => H.seq; set => H.seq = value; }

    /// <summary>Adds an overlay; dispose the result to remove it.</summary>
    public static IDisposable AddOverlay(Action<IPainter> draw, int order = 0)
    {
        var entry = (order, s_seq++, draw);
        var list = s_overlays;
        list.Add(entry);
        list.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        return new Removal(list, entry);
    }

    public static void ClearOverlays()
    {
        s_overlays.Clear();
        s_covers.Clear();
    }

    private static List<Action<FrameCovers>> s_covers => H.covers;

    /// <summary>
    /// Adds a source of what an overlay will cover this frame (see <see cref="FrameCovers"/>). Asked
    /// before the world is drawn; dispose the result to remove it.
    /// </summary>
    public static IDisposable AddCover(Action<FrameCovers> collect)
    {
        var list = s_covers;
        list.Add(collect);
        return new CoverRemoval(list, collect);
    }

    /// <summary>Every cover source's boxes for this frame; a failing one is logged and gives none.</summary>
    internal static void CollectCovers(FrameCovers covers)
    {
        for (int i = 0; i < s_covers.Count; i++)
        {
            int count = covers.boxes.Count;
            float light = covers.light;
            try { s_covers[i](covers); }
            catch (Exception e)
            {
                Log.Exception(e, "interface covers");
                covers.boxes.RemoveRange(count, covers.boxes.Count - count);
                covers.light = light;
            }
        }
    }

    // a removal takes the hook out of the run it was added to, whichever run is current when it is disposed
    private sealed class CoverRemoval(List<Action<FrameCovers>> list, Action<FrameCovers> collect) : IDisposable
    {
        public void Dispose() => list.Remove(collect);
    }

    private static bool s_redraw { get => H.redraw; set => H.redraw = value; }

    /// <summary>
    /// Asks the window host to draw the next frame even if its geometry is unchanged. The host skips
    /// frames whose batches (textures, vertices, clips, projections) equal the frame on the screen; code
    /// that changes a texture's pixels in place (an animation written into one texture) calls this.
    /// </summary>
    public static void RequestRedraw() => s_redraw = true;

    internal static bool TakeRedrawRequest()
    {
        bool r = s_redraw;
        s_redraw = false;
        return r;
    }

    /// <summary>The overlays of the running runtime (tests and the repeated-boots bench watch it stay put).</summary>
    public static int OverlayCount => s_overlays.Count;

    /// <summary>Runs every overlay; a failing one is logged and the rest still draw.</summary>
    internal static void DrawOverlays(IPainter painter)
    {
        for (int i = 0; i < s_overlays.Count; i++)
        {
            try { s_overlays[i].draw(painter); }
            catch (Exception e) { Log.Exception(e, "interface drawing"); }
        }
    }

    private sealed class Removal(List<(int, int, Action<IPainter>)> list, (int, int, Action<IPainter>) entry) : IDisposable
    {
        public void Dispose() => list.Remove(entry);
    }
}

/// <summary>One run's drawing hooks; cleared when the run shuts down.</summary>
public sealed class RunRenderHooks : IDisposable
{
    internal readonly List<(int order, int seq, Action<IPainter> draw)> overlays = new();
    internal readonly List<Action<FrameCovers>> covers = new();
    internal int seq;
    internal bool redraw;

    public void Dispose()
    {
        overlays.Clear();
        covers.Clear();
    }
}
