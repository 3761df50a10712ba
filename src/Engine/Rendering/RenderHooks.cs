namespace Tallyfoss.Engine;

/// <summary>
/// Where other layers plug into drawing. The interface layer adds an overlay; the window host
/// calls every overlay after the world, in ascending order (ties in the order added), with a
/// painter in screen pixels. The headless host never calls them.
/// </summary>
public static class RenderHooks
{
    private static readonly List<(int order, int seq, Action<IPainter> draw)> s_overlays = new();
    private static int s_seq;

    /// <summary>Adds an overlay; dispose the result to remove it.</summary>
    public static IDisposable AddOverlay(Action<IPainter> draw, int order = 0)
    {
        var entry = (order, s_seq++, draw);
        s_overlays.Add(entry);
        s_overlays.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        return new Removal(entry);
    }

    public static void ClearOverlays()
    {
        s_overlays.Clear();
        s_covers.Clear();
    }

    private static readonly List<Action<FrameCovers>> s_covers = new();

    /// <summary>
    /// Adds a source of what an overlay will cover this frame (see <see cref="FrameCovers"/>). Asked
    /// before the world is drawn; dispose the result to remove it.
    /// </summary>
    public static IDisposable AddCover(Action<FrameCovers> collect)
    {
        s_covers.Add(collect);
        return new CoverRemoval(collect);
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

    private sealed class CoverRemoval(Action<FrameCovers> collect) : IDisposable
    {
        public void Dispose() => s_covers.Remove(collect);
    }

    private static bool s_redraw;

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

    internal static int OverlayCount => s_overlays.Count;

    /// <summary>Runs every overlay; a failing one is logged and the rest still draw.</summary>
    internal static void DrawOverlays(IPainter painter)
    {
        for (int i = 0; i < s_overlays.Count; i++)
        {
            try { s_overlays[i].draw(painter); }
            catch (Exception e) { Log.Exception(e, "interface drawing"); }
        }
    }

    private sealed class Removal((int, int, Action<IPainter>) entry) : IDisposable
    {
        public void Dispose() => s_overlays.Remove(entry);
    }
}
