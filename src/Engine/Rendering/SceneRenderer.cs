using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>
/// Draws one frame: the camera's background, every enabled renderer back to front (sorting
/// layer, sorting order, then texture so equal-order sprites share draw calls, then age), and
/// the interface overlays on top in screen pixels.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly List<Renderer> _visible = new();
    private readonly RendererOrder _order = new();

    public SceneRenderer(GraphicsDevice device)
    {
        Batcher = new Batcher(device);
        Text = new TextDrawer(Batcher);
        Context = new RenderContext(Batcher, Text);
        Painter = new Painter(Context);
    }

    public Batcher Batcher { get; }

    public TextDrawer Text { get; }

    public RenderContext Context { get; }

    public Painter Painter { get; }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int LastDrawn { get; private set; }

    public void Draw(int width, int height, float alpha)
    {
        var device = Batcher.Device;
        var cam = Camera.main;
        Batcher.DrawCalls = 0;
        Batcher.Triangles = 0;
        Batcher.PixelsDrawn = 0;
        // the frame's own device state is set before the clear, so the clear is never cut by a clip
        Batcher.BeginFrame();
        try
        {
            // what the interface will cover and dim, known before anything is drawn
            _covers.Clear();
            if (RenderHooks.OverlayCount > 0) RenderHooks.CollectCovers(_covers);
            Batcher.SetLight(_covers.light);
            var background = Batcher.Darken(cam != null ? cam.backgroundColor : Color.Black);
            if (Batcher.DryRun) Batcher.Sign(background);
            else device.Clear(background); // a clear is not counted in the pixels drawn: it costs a fill, not a blend
            if (cam != null) DrawWorld(cam, width, height, alpha);
            if (RenderHooks.OverlayCount > 0)
            {
                Painter.Begin(width, height);
                try { RenderHooks.DrawOverlays(Painter); }
                finally { Painter.End(); }
            }
        }
        finally { Batcher.EndFrame(); }
    }

    /// <summary>
    /// What <see cref="Draw"/> would draw now, as a number, without drawing: equal numbers are
    /// (but for a hash collision) equal pictures. The counters and renderer totals are left alone.
    /// </summary>
    public int Signature(int width, int height, float alpha)
    {
        int calls = Batcher.DrawCalls, triangles = Batcher.Triangles, drawn = LastDrawn;
        double pixels = Batcher.PixelsDrawn;
        Batcher.DryRun = true;
        try
        {
            Batcher.TakeSignature();
            Draw(width, height, alpha);
            Batcher.Sign(width);
            Batcher.Sign(height);
            return Batcher.TakeSignature();
        }
        finally
        {
            Batcher.DryRun = false;
            Batcher.DrawCalls = calls;
            Batcher.Triangles = triangles;
            Batcher.PixelsDrawn = pixels;
            LastDrawn = drawn;
        }
    }

    /// <summary>
    /// A one-line notice of the host's own (not part of the scene, never in a screenshot) on a
    /// dark strip near the bottom of the frame, drawn over what is there.
    /// </summary>
    public void DrawNotice(string text, int width, int height, float opacity)
    {
        if (string.IsNullOrEmpty(text) || opacity <= 0f) return;
        Batcher.BeginFrame();
        try
        {
            Painter.Begin(width, height);
            try
            {
                float k = height / 720f, size = 22f * k;
                var extent = Painter.MeasureText(text, size);
                float padX = 18f * k, padY = 10f * k;
                float w = MathF.Min(width, extent.X + 2 * padX), h = extent.Y + 2 * padY;
                var box = new RectangleF((width - w) / 2f, 36f * k, w, h);
                byte a = (byte)(255 * Math.Clamp(opacity, 0f, 1f));
                Painter.DrawSpriteRect(null, box, new Color((byte)20, (byte)28, (byte)36, (byte)(a * 0.85f)));
                Painter.DrawText(text, new Vector2(width / 2f, box.y + h / 2f), size, new Color((byte)255, (byte)255, (byte)255, a),
                    align: TextAlign.Center, valign: TextVAlign.Middle);
            }
            finally { Painter.End(); }
        }
        finally { Batcher.EndFrame(); }
    }

    private void DrawWorld(Camera cam, int width, int height, float alpha)
    {
        var view = cam.ViewRect;
        Context.Alpha = alpha;
        Context.PixelsPerUnit = height / MathF.Max(0.001f, view.height);
        _visible.Clear();
        // a run said to be undrawn that is drawn after all (a picture of a headless run) interpolates from now on
        if (Runtime.TryCurrent is { Undrawn: true } run) run.Undrawn = false;
        var live = RendererRegistry.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.isActiveAndEnabled) continue;
            r.sortLayer = r.sortingLayerID;
            _visible.Add(r);
        }
        _visible.Sort(_order);
        HideCovered(view, width, height);
        Batcher.SetScissor(null);
        Batcher.Begin(Matrix.CreateOrthographicOffCenter(view.x, view.xMax, view.y, view.yMax, -1, 1));
        for (int i = 0; i < _visible.Count; i++)
        {
            try { _visible[i].Draw(Context); }
            catch (Exception e) { Log.Exception(e, $"drawing {_visible[i].GetType().Name}"); _visible[i].enabled = false; }
        }
        Batcher.End();
        LastDrawn = _visible.Count;
    }

    private readonly List<(int index, Vector4 box)> _solids = new();
    private readonly List<Vector4> _boxes = new();
    private readonly List<Vector4> _hiders = new();
    private readonly FrameCovers _covers = new();

    /// <summary>
    /// Large plain sprites are drawn only where no opaque box drawn after them covers them (a sky behind
    /// the hills, hills behind the ground): the same picture with far fewer pixels filled. A sprite is
    /// cut into columns at the edges of the boxes over it, each column cut down to what shows.
    /// </summary>
    private void HideCovered(RectangleF viewRect, int widthPixels, int heightPixels)
    {
        var view = new Vector4(viewRect.x, viewRect.y, viewRect.xMax, viewRect.yMax);
        float viewArea = Occlusion.Area(view);
        _solids.Clear();
        // the interface's opaque boxes are drawn after every renderer
        float kx = viewRect.width / Math.Max(1, widthPixels), ky = viewRect.height / Math.Max(1, heightPixels);
        foreach (var c in _covers.boxes)
        {
            var box = Occlusion.Intersect(new Vector4(view.X + c.X * kx, view.Y + c.Y * ky, view.X + c.Z * kx, view.Y + c.W * ky), view);
            if (Occlusion.Area(box) >= SolidShare * viewArea) _solids.Add((int.MaxValue, box));
        }
        for (int i = 0; i < _visible.Count; i++)
        {
            if (_visible[i] is not SpriteRenderer sr) continue;
            sr.cut = false;
            if (sr.sprite is not { } s || !s.hasSolid && s.solidFromBottom == null) continue;
            _boxes.Clear();
            sr.AddSolidBoxes(sr.DrawMatrix(Context.Alpha), _boxes);
            foreach (var b in _boxes)
            {
                var box = Occlusion.Intersect(b, view);
                if (Occlusion.Area(box) >= SolidShare * viewArea) _solids.Add((i, box));
            }
        }
        if (viewArea <= 0) return;
        float pixel = viewRect.height / Math.Max(1, heightPixels);
        for (int i = 0; i < _visible.Count; i++)
        {
            if (_visible[i] is not SpriteRenderer sr || !sr.PlainBox(sr.DrawMatrix(Context.Alpha), out var drawn)) continue;
            var keep = Occlusion.Intersect(drawn, view);
            if (Occlusion.Area(keep) < CutShare * viewArea) continue;
            // what hides it: opaque boxes drawn after it, and its own clear columns
            _hiders.Clear();
            foreach (var (index, box) in _solids)
                if (index > i) _hiders.Add(box);
            _boxes.Clear();
            sr.AddClearBoxes(sr.DrawMatrix(Context.Alpha), _boxes);
            foreach (var b in _boxes) _hiders.Add(Occlusion.Intersect(b, view));
            if (_hiders.Count == 0) continue;
            var parts = sr.keepBoxes ??= new List<Vector4>();
            bool changed = Occlusion.Uncovered(keep, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_hiders), pixel, parts);
            sr.cut = changed;
        }
    }

    /// <summary>Opaque boxes smaller than this share of the view hide too little to look for.</summary>
    private const float SolidShare = 0.002f;

    /// <summary>Sprites covering less of the view than this are drawn whole.</summary>
    private const float CutShare = 0.05f;

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            if (a!.sortLayer != b!.sortLayer) return a.sortLayer.CompareTo(b.sortLayer);
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            int ka = a.BatchKey, kb = b.BatchKey;
            if (ka != kb) return ka.CompareTo(kb);
            return a.sequence.CompareTo(b.sequence);
        }
    }

    public void Dispose()
    {
        Text.Dispose();
        Batcher.Dispose();
    }
}
