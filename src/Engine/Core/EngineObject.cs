namespace Tallyfoss.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed
/// object compares equal to null, so code can keep references to things that may be
/// destroyed under it and simply test them before use.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool destroyed;
    private static int s_nextId;

    /// <summary>Unique, increasing id: gives stable ordering for deterministic dispatch.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object has been destroyed (it then compares equal to null).</summary>
    public bool IsDestroyed => destroyed;

    // the commonest call of a frame (every "is it still there" test): inlined, it costs a compare or two
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject? o) => !(o is null || o.destroyed);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- scene-wide operations, callable from any component -------------------------

    /// <summary>Copies an object (or the object of a component) with its whole hierarchy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Runtime.Current.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Microsoft.Xna.Framework.Vector3 position, float rotationDegrees, Transform? parent = null) where T : EngineObject
        => Runtime.Current.Instantiate(original, position, rotationDegrees, parent);

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.Current.Destroy(obj, delay);

    /// <summary>Destroys at once (callbacks run now).</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyImmediate(obj);

    /// <summary>Keeps the object (a root object, or the root above it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => Runtime.Current.DontDestroyOnLoad(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectsOfType<T>(includeInactive);
}
