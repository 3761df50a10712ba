using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>
/// Collects textured, coloured triangles and draws them in as few calls as it can: a draw call
/// is issued only when the texture or the clip changes or the buffer is full. Written by hand
/// rather than using SpriteBatch because fills, nine-slices, line strips and trails need
/// arbitrary triangles in one batch with the quads. Everything is premultiplied alpha.
/// </summary>
internal sealed class Batcher : IDisposable
{
    private const int MaxVertices = 8192;
    private const int MaxIndices = MaxVertices * 3;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    // The scissor test stays on for the whole frame and "no clip" is a clip to the whole target.
    // Switching the test itself off and on is what leaked: MonoGame's GL Clear notes whether the
    // test is on before it applies a pending state and turns it back on afterwards, so a clip
    // popped just before the next frame's Clear stayed on in GL while MonoGame believed it off,
    // and every later frame was cut to the last scroll view's rectangle.
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int _vertexCount, _indexCount;
    private Texture2D? _texture;
    private Rectangle? _scissor;
    private bool _inFrame;
    private RasterizerState? _savedRasterizer;
    private BlendState? _savedBlend;
    private DepthStencilState? _savedDepth;
    private SamplerState? _savedSampler;
    private Rectangle _savedScissor;

    public Batcher(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Color.White });
    }

    private HashCode _signature;

    /// <summary>
    /// While set, nothing reaches the device: every batch that would be drawn, with its texture, clip
    /// and projection, goes into <see cref="TakeSignature"/> instead (to tell whether a frame changed).
    /// </summary>
    public bool DryRun { get; set; }

    /// <summary>Adds a value to the dry run's signature.</summary>
    public void Sign<T>(T value) => _signature.Add(value);

    /// <summary>The signature of what the dry run drew since the last call; starts a new one.</summary>
    public int TakeSignature()
    {
        Flush();
        int s = _signature.ToHashCode();
        _signature = new HashCode();
        return s;
    }

    /// <summary>Tag of textures drawn without smoothing.</summary>
    public static readonly object PointSampled = new();

    /// <summary>A 1×1 white texture for solid colour.</summary>
    public Texture2D White { get; }

    public GraphicsDevice Device => _device;

    /// <summary>Draw calls issued since the counter was last reset (for the frame statistics).</summary>
    public int DrawCalls;

    public int Triangles;

    /// <summary>
    /// Pixels the rasterizer covered since the counter was last reset: each triangle's area on the
    /// target, cut to the clip by its bounding box (exact for the axis-aligned quads most of a frame is).
    /// Divided by the window's pixels it is the frame's overdraw.
    /// </summary>
    public double PixelsDrawn;

    private Matrix _projection = Matrix.Identity;

    /// <summary>
    /// Starts a frame on the current target (before it is cleared): notes the device state this
    /// frame changes, puts the scissor test on with the whole target as the clip.
    /// <see cref="EndFrame"/> gives the device back as it was.
    /// </summary>
    public void BeginFrame()
    {
        if (_inFrame) EndFrame();
        Light = 1f;
        if (DryRun)
        {
            _scissor = null;
            _vertexCount = _indexCount = 0;
            _texture = null;
            return;
        }
        _inFrame = true;
        _savedRasterizer = _device.RasterizerState;
        _savedBlend = _device.BlendState;
        _savedDepth = _device.DepthStencilState;
        _savedSampler = _device.SamplerStates[0];
        _savedScissor = _device.ScissorRectangle;
        _scissor = null;
        _device.RasterizerState = _clipped;
        _device.ScissorRectangle = WholeTarget;
        _vertexCount = _indexCount = 0;
        _texture = null;
    }

    /// <summary>Draws what is left and restores the device state <see cref="BeginFrame"/> noted.</summary>
    public void EndFrame()
    {
        if (DryRun) { Flush(); _scissor = null; Light = 1f; return; }
        if (!_inFrame) return;
        Flush();
        Light = 1f;
        _inFrame = false;
        _scissor = null;
        _device.ScissorRectangle = _savedScissor;
        if (_savedRasterizer != null) _device.RasterizerState = _savedRasterizer;
        if (_savedBlend != null) _device.BlendState = _savedBlend;
        if (_savedDepth != null) _device.DepthStencilState = _savedDepth;
        if (_savedSampler != null) _device.SamplerStates[0] = _savedSampler;
        _savedRasterizer = null;
        _savedBlend = null;
        _savedDepth = null;
        _savedSampler = null;
    }

    /// <summary>The clip in force: the current scissor, or the whole target when there is none.</summary>
    public Rectangle ActiveClip => _scissor ?? WholeTarget;

    private Rectangle WholeTarget => new(0, 0, Math.Max(1, _device.Viewport.Width), Math.Max(1, _device.Viewport.Height));

    public void Begin(Matrix viewProjection)
    {
        if (DryRun)
        {
            Flush();
            _opaque = false;
            _projection = viewProjection;
            _signature.Add(viewProjection);
            _vertexCount = _indexCount = 0;
            _texture = null;
            return;
        }
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = viewProjection;
        _projection = viewProjection;
        _opaque = false;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _clipped;
        _device.ScissorRectangle = ActiveClip;
        _vertexCount = _indexCount = 0;
        _texture = null;
    }

    public void End()
    {
        Flush();
        SetOpaque(false);
    }

    private bool _opaque;

    /// <summary>
    /// The share of light what is drawn keeps (1: all): below 1 every colour is darkened by it before it
    /// reaches the device, as a black dim over it would, without filling the screen once more.
    /// </summary>
    public float Light { get; private set; } = 1f;

    /// <summary>Darkens what follows by <paramref name="light"/> (1 for none).</summary>
    public void SetLight(float light)
    {
        light = Math.Clamp(light, 0f, 1f);
        if (light == Light) return;
        Flush();
        Light = light;
        if (DryRun) _signature.Add(light);
    }

    /// <summary>A colour darkened as <see cref="Light"/> darkens what is drawn (alpha kept).</summary>
    public Color Darken(Color c) => Light >= 1f ? c : new Color((byte)MathF.Round(c.R * Light), (byte)MathF.Round(c.G * Light), (byte)MathF.Round(c.B * Light), c.A);

    /// <summary>
    /// Draws what follows without blending (until set back): for pictures opaque in every texel, where
    /// blending would give the same pixels at the cost of reading each one back first.
    /// </summary>
    public void SetOpaque(bool opaque)
    {
        if (opaque == _opaque) return;
        Flush();
        _opaque = opaque;
        if (DryRun) { _signature.Add(opaque); return; }
        _device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
    }

    /// <summary>Clip rectangle in target pixels (top-left origin), or null for none.</summary>
    public void SetScissor(Rectangle? rect)
    {
        if (rect == _scissor) return;
        Flush();
        _scissor = rect;
        if (DryRun) { _signature.Add(ActiveClip); return; }
        _device.RasterizerState = _clipped;
        _device.ScissorRectangle = ActiveClip;
    }

    /// <summary>Reserves room for vertices and indices with one texture; returns the index of the first vertex.</summary>
    public int Reserve(Texture2D texture, int vertices, int indices, out Span<VertexPositionColorTexture> v, out Span<short> idx)
    {
        if (texture != _texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
        }
        int first = _vertexCount;
        v = _vertices.AsSpan(_vertexCount, vertices);
        idx = _indices.AsSpan(_indexCount, indices);
        _vertexCount += vertices;
        _indexCount += indices;
        return first;
    }

    /// <summary>A quad from four corners (bottom left, bottom right, top right, top left) and a uv box (u0, v0 top left; u1, v1 bottom right).</summary>
    public void Quad(Texture2D texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uv, Color color)
    {
        int b = Reserve(texture, 4, 6, out var v, out var idx);
        v[0] = new VertexPositionColorTexture(new Vector3(bl, 0), color, new Vector2(uv.X, uv.W));
        v[1] = new VertexPositionColorTexture(new Vector3(br, 0), color, new Vector2(uv.Z, uv.W));
        v[2] = new VertexPositionColorTexture(new Vector3(tr, 0), color, new Vector2(uv.Z, uv.Y));
        v[3] = new VertexPositionColorTexture(new Vector3(tl, 0), color, new Vector2(uv.X, uv.Y));
        idx[0] = (short)b; idx[1] = (short)(b + 1); idx[2] = (short)(b + 2);
        idx[3] = (short)b; idx[4] = (short)(b + 2); idx[5] = (short)(b + 3);
    }

    /// <summary>An axis-aligned rectangle (in local units) mapped through a matrix.</summary>
    public void Rect(Texture2D texture, float x0, float y0, float x1, float y1, in Matrix m, Vector4 uv, Color color)
    {
        Quad(texture,
            Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x1, y0), m),
            Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x0, y1), m), uv, color);
    }

    /// <summary>
    /// Adds the triangles that reach the target to the signature, leaving out those wholly beyond one edge of it: a
    /// shard that creeps or a ball that rolls on out of sight changes nothing on the screen, and must not count as a
    /// changed frame.
    /// </summary>
    private void SignVisibleTriangles()
    {
        var m = _projection;
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            ref readonly var a = ref _vertices[_indices[i]];
            ref readonly var b = ref _vertices[_indices[i + 1]];
            ref readonly var c = ref _vertices[_indices[i + 2]];
            var pa = Vector3.Transform(a.Position, m);
            var pb = Vector3.Transform(b.Position, m);
            var pc = Vector3.Transform(c.Position, m);
            if ((pa.X > 1 && pb.X > 1 && pc.X > 1) || (pa.X < -1 && pb.X < -1 && pc.X < -1) ||
                (pa.Y > 1 && pb.Y > 1 && pc.Y > 1) || (pa.Y < -1 && pb.Y < -1 && pc.Y < -1)) continue;
            _signature.AddBytes(MemoryMarshal.AsBytes(_vertices.AsSpan(_indices[i], 1)));
            _signature.AddBytes(MemoryMarshal.AsBytes(_vertices.AsSpan(_indices[i + 1], 1)));
            _signature.AddBytes(MemoryMarshal.AsBytes(_vertices.AsSpan(_indices[i + 2], 1)));
        }
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null) { _vertexCount = _indexCount = 0; return; }
        if (DryRun)
        {
            _signature.Add(RuntimeHelpers.GetHashCode(_texture));
            SignVisibleTriangles();
            _vertexCount = _indexCount = 0;
            return;
        }
        if (Light < 1f)
            for (int i = 0; i < _vertexCount; i++) _vertices[i].Color = Darken(_vertices[i].Color);
        _effect.Texture = _texture;
        _device.SamplerStates[0] = ReferenceEquals(_texture.Tag, PointSampled) ? SamplerState.PointClamp : SamplerState.LinearClamp;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        Triangles += _indexCount / 3;
        PixelsDrawn += CoveredPixels();
        _vertexCount = _indexCount = 0;
    }

    private double CoveredPixels()
    {
        var vp = _device.Viewport;
        float w = vp.Width, h = vp.Height;
        var clip = ActiveClip;
        float cx0 = clip.Left, cx1 = clip.Right, cy0 = clip.Top, cy1 = clip.Bottom;
        double total = 0;
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            var a = ToPixels(_vertices[_indices[i]].Position, w, h);
            var b = ToPixels(_vertices[_indices[i + 1]].Position, w, h);
            var c = ToPixels(_vertices[_indices[i + 2]].Position, w, h);
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            if (area <= 0) continue;
            float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            float box = (x1 - x0) * (y1 - y0);
            float inside = MathF.Max(0, MathF.Min(x1, cx1) - MathF.Max(x0, cx0)) * MathF.Max(0, MathF.Min(y1, cy1) - MathF.Max(y0, cy0));
            total += box > 0 ? area * inside / box : 0;
        }
        return total;
    }

    private Vector2 ToPixels(Vector3 p, float w, float h)
    {
        var n = Vector3.Transform(p, _projection);
        return new Vector2((n.X + 1) * 0.5f * w, (1 - n.Y) * 0.5f * h);
    }

    /// <summary>Straight-alpha colour to the premultiplied form the blend state expects.</summary>
    public static Color Premultiply(Color c)
    {
        if (c.A == 255) return c;
        int a = c.A;
        return new Color((byte)(c.R * a / 255), (byte)(c.G * a / 255), (byte)(c.B * a / 255), (byte)a);
    }

    /// <summary>Premultiplied with alpha dropped to zero: adds light under the ordinary blend state.</summary>
    public static Color Additive(Color c)
    {
        var p = Premultiply(c);
        return new Color(p.R, p.G, p.B, (byte)0);
    }

    public void Dispose()
    {
        _effect.Dispose();
        White.Dispose();
        _clipped.Dispose();
    }
}
