/*
 * Holds the state of one scene object and answers questions about it, passing work that spans
 * scenes to Runtime. The constructor builds the transform, and later components join the same
 * list, which the lookups scan in order while skipping destroyed entries. SetActive notifies
 * Runtime only when the effective state changes, and AttachComponent only when the object is
 * already active in its hierarchy. Searches up and down the tree follow the transform's parent and
 * children.
 */
namespace Tallyfoss.Engine;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and a list
/// of components. Children hang off the transform.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The constructor puts the transform in first and AttachComponent appends, so a single lookup
    /// returns the earliest attached match.
    /// </summary>
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;

    /// <summary>The scene the object belongs to; null for templates (they never run).</summary>
    public Scene? scene { get; internal set; }

    public Transform transform { get; }

    /// <summary>Tag, compared exactly (case-sensitive).</summary>
    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? Untagged : value; }

    /// <summary>Physics layer 0..31.</summary>
    public int layer { get; set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, register: true) { }

    /// <summary>
    /// The transform is attached and listed before Runtime.AdoptNew receives the object, because
    /// transform.gameObject throws until Attach has run. With register false, or no current
    /// runtime, the object starts without a scene and so counts as inactive in the hierarchy.
    /// </summary>
    internal GameObject(string name, bool register)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (register && Runtime.TryCurrent is { } rt) rt.AdoptNew(this);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed || scene is null || !scene.isLoaded) return false;
            // asked for every component several times a frame: plain reference tests up the chain
            for (var t = transform; !(t is null || t.destroyed); t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // The effective state is sampled on both sides of the write. Under an inactive parent it
        // is false both times, so only the flag changes and no callback runs; the flag takes
        // effect once the parent is activated.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) Runtime.TryCurrent?.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>Sets the flag without running callbacks (used while building scenes and templates).</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    /// <summary>
    /// The setter turns null and empty tags into Untagged, so a null or empty argument never
    /// matches.
    /// </summary>
    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    /// <summary>
    /// Exposes the live list, without the destroyed check that the lookups make.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the object's only one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c, runLifecycle: true);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle)
    {
        // Attach and Add come before the notification, so that code run by it can already use
        // gameObject and find the component by lookup.
        c.Attach(this);
        components.Add(c);
        if (runLifecycle && activeInHierarchy) Runtime.TryCurrent?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // The result is a copy, so a caller may add components while looping over it.
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Within a scene, an object's own components count only if all its ancestors are active
        // too; without a scene, as for templates, this test is waived. The search is depth-first,
        // parent before children.
        if (includeInactive || activeInHierarchy || scene is null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests only the flags from the starting object downwards. If P is off and its child C is
        // on, calling this on C still collects C's components, whereas GetComponentInChildren on C
        // returns null.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with the object itself and ignores active flags. The overloaded comparison also
        // ends the walk at a destroyed transform.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Runs a public or private operation by name on every component of the object.</summary>
    public void SendMessage(string method, object? arg = null) => Runtime.Current.SendMessage(this, method, arg);

    /// <summary>Path from the scene root, "Parent/Child/Object".</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
            // Names are gathered from the leaf up: Object, Child, Parent becomes
            // "Parent/Child/Object".
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    // ---- lookups over the running scenes ----------------------------------------------

    /// <summary>Finds an active object by name, or by path "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);
}
