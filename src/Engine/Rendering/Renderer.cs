using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Base of everything drawn in the world. Renderers are plain data on the headless host; the
/// window host draws every enabled renderer of an active object through the main camera,
/// back to front by sorting layer, then sorting order.
///
/// Smooth motion: after each fixed step the renderer notes its world pose. When nothing moved
/// the object since the last step (it is moved by physics, not by frame code), it is drawn
/// between the previous and the latest step's pose by <see cref="Runtime.FixedStepAlpha"/>;
/// objects moved during the frame are drawn where they are.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Name of the drawing layer (see <see cref="SortingLayers"/>).</summary>
    public string sortingLayerName = "Default";

    /// <summary>Order within the layer: higher draws in front.</summary>
    public int sortingOrder;

    /// <summary>Draw between physics steps (on by default).</summary>
    public bool interpolate = true;

    internal Vector3 prevPos, curPos;
    internal float prevAngle, curAngle;
    internal bool hasPose;
    internal int registryIndex = -1;
    internal int sequence;
    internal int sortLayer;

    public int sortingLayerID => SortingLayers.IndexOf(sortingLayerName);

    /// <summary>Whether the renderer is drawn: enabled and on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;

    protected internal override void OnEnable()
    {
        hasPose = false;
        RendererRegistry.Add(this);
    }

    protected internal override void OnDisable() => RendererRegistry.Remove(this);

    protected internal override void OnDestroy() => RendererRegistry.Remove(this);

    internal void NotePose()
    {
        var t = transform;
        var p = t.position;
        float a = t.angle;
        if (!hasPose) { prevPos = p; prevAngle = a; hasPose = true; }
        else { prevPos = curPos; prevAngle = curAngle; }
        curPos = p;
        curAngle = a;
    }

    /// <summary>The world matrix to draw with: interpolated between steps when moved by physics only.</summary>
    internal Matrix DrawMatrix(float alpha)
    {
        var t = transform;
        var world = t.World;
        if (!interpolate || !hasPose || alpha >= 1f) return world;
        var p = world.Translation;
        float a = t.angle;
        if (p != curPos || a != curAngle) return world; // moved since the step: show it where it is
        if (prevPos == curPos && prevAngle == curAngle) return world;
        if (Vector3.DistanceSquared(prevPos, curPos) > 25f) return world; // a teleport, not motion
        var ip = Vector3.Lerp(prevPos, curPos, alpha);
        float da = MathHelper.WrapAngle(MathHelper.ToRadians(curAngle - prevAngle));
        float back = -(1f - alpha) * da;
        return world * Matrix.CreateTranslation(-p) * Matrix.CreateRotationZ(back) * Matrix.CreateTranslation(ip);
    }

    /// <summary>Texture identity for batching; renderers without one share 0.</summary>
    internal virtual int BatchKey => 0;

    internal abstract void Draw(RenderContext ctx);
}
