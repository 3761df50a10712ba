/*
 * Stores an object's pose as local values and works out world values on demand. The local setters
 * end in MarkDirty, which walks down the subtree so that descendants rebuild their cached matrix
 * the next time World is read; World in turn pulls in the parent's matrix. SetParent edits the
 * hierarchy: it changes both ends of the parent-child link, keeps the scene's root list in step,
 * restores the world pose if asked and reports a change of activity. The Raw methods change only
 * the link.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Placement of an object: local position, rotation about the screen axis (degrees,
/// counter-clockwise) and scale relative to the parent; world values are derived.
/// Children are ordered; a child's position among them is its sibling index.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// Mirror of the children's _parent fields: code that changes one side must change the other,
    /// or World and MarkDirty walk different trees.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Valid only while _worldDirty is false; read it through World.
    /// </summary>
    private Matrix _world = Matrix.Identity;
    private bool _worldDirty = true;

    /// <summary>Set whenever this transform or one above it moves; cleared by whoever consumes it (physics sync).</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Bumped on every change of this transform or an ancestor.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// This is the live list, not a copy, so reparenting a child while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation about the screen axis, degrees.</summary>
    public float localAngle
    {
        get => _localAngle;
        set { _localAngle = value; MarkDirty(); }
    }

    /// <summary>
    /// Reading folds the angle into one turn; writing stores Z as given and ignores X and Y, so
    /// localAngle may hold 725 while this reads 5.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => new(0, 0, NormalizeAngle(_localAngle));
        set => localAngle = value.Z;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get => World.Translation;
        set
        {
            // A world point becomes local by undoing the parent's matrix; without a parent the two
            // are the same.
            if (_parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, Matrix.Invert(_parent.World));
        }
    }

    /// <summary>World rotation about the screen axis, degrees.</summary>
    public float angle
    {
        // Angles simply add up the chain. Under a parent at 90, setting a world angle of 30 stores
        // -60 locally.
        get => _parent == null ? _localAngle : _parent.angle + _localAngle;
        set => localAngle = _parent == null ? value : value - _parent.angle;
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, NormalizeAngle(angle));
        set => angle = value.Z;
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only an approximation when a
    /// rotated child sits under a non-uniformly scaled parent.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 right
    {
        get { float a = MathHelper.ToRadians(angle); return new Vector3(MathF.Cos(a), MathF.Sin(a), 0); }
    }

    public Vector3 up
    {
        get { float a = MathHelper.ToRadians(angle); return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0); }
    }

    /// <summary>Local-to-world matrix (row vectors: scale, then rotate, then translate, then the parent's).</summary>
    public Matrix World
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix.CreateScale(_localScale) * Matrix.CreateRotationZ(MathHelper.ToRadians(_localAngle)) * Matrix.CreateTranslation(_localPosition);
                // Reading the parent's World refreshes stale ancestors first, so one read brings
                // the whole chain up to date.
                _world = _parent == null ? local : local * _parent.World;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Matrix.Invert(World));

    /// <summary>
    /// Rotates only: unlike TransformPoint, scale and position have no effect, so length is kept.
    /// At 90 degrees (1, 0, 0) becomes (0, 1, 0).
    /// </summary>
    public Vector3 TransformDirection(Vector3 dir)
    {
        float a = MathHelper.ToRadians(angle);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, dir.Z);
    }

    public void Translate(Vector3 delta, bool relativeToSelf = true)
    {
        // The delta is turned to the object's own axes but stays in world units, whatever the
        // scale.
        if (relativeToSelf) position += TransformDirection(delta);
        else position += delta;
    }

    public void Rotate(float degrees) => localAngle += degrees;

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 pos, float angleDegrees)
    {
        position = pos;
        angle = angleDegrees;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // A cycle would make the upward walks, such as root and World, run without end, so the new
        // parent's ancestors are checked before anything changes.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{name}' under its own descendant");

        // World values depend on the old parent, so they must be read before the link is changed.
        Vector3 worldPos = position;
        float worldAngle = angle;
        Vector3 worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        _parent?.children.Remove(this);
        _parent = newParent;
        // The object joins as the last sibling.
        newParent?.children.Add(this);

        var newScene = newParent?.gameObject.scene ?? gameObject.scene;
        if (newParent != null && newScene != gameObject.scene) Runtime.TryCurrent?.MoveToScene(gameObject, newScene);
        else if (newParent == null) gameObject.scene?.AddRoot(gameObject);
        // Runs after any scene change, so it edits the root list of the scene the object belongs
        // to by then. A parented object must not be listed as a root.
        if (newParent != null) gameObject.scene?.RemoveRoot(gameObject);

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localPosition = worldPos;
                _localAngle = worldAngle;
                _localScale = worldScale;
            }
            else
            {
                // The fields are written directly, so the single MarkDirty below covers all three
                // values, and also the case where the local pose is kept and the world pose jumps.
                _localPosition = Vector3.Transform(worldPos, Matrix.Invert(newParent.World));
                _localAngle = worldAngle - newParent.angle;
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();

        // Compared only after links and pose are final, so the runtime is told about the finished
        // state.
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) Runtime.TryCurrent?.OnHierarchyActiveChanged(gameObject, isActive);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.children.IndexOf(this);
        // A root takes its index from the scene's list; without a scene the answer is 0.
        return gameObject.scene?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        var list = _parent.children;
        list.Remove(this);
        // Clamped after the removal, so list.Count means the end. Moving A to 2 in A, B, C gives
        // B, C, A, and int.MaxValue also lands last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by relative path "A/B".</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children only, and the first live match is final: if
        // it lacks the next part, a later sibling of the same name is not tried. An empty path
        // returns this transform.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true for the transform itself, as the walk starts there.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachFromParentRaw()
    {
        _parent?.children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Expects an object without a parent, since no old child list is cleaned. Local values stay,
    /// so the world pose changes; cycles, scene roots and activity are left to the caller.
    /// </summary>
    internal void AttachToParentRaw(Transform p)
    {
        _parent = p;
        p.children.Add(this);
        MarkDirty();
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        hasChanged = true;
        version++;
        // Descends even if already dirty, because hasChanged may have been cleared since and
        // version must count every change.
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// A parent scale of 0 cannot be undone, so the local scale becomes 0 instead of infinity or
    /// NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    internal static float NormalizeAngle(float a)
    {
        // The remainder keeps the sign of the input, so negatives need one more turn: -30 becomes
        // 330.
        a %= 360f;
        if (a < 0) a += 360f;
        return a;
    }
}
