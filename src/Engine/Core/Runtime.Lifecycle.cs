/*
 * Carries objects and components from activation to destruction and answers lookups over the
 * running scenes. ActivateTree, WakeComponent and EnableComponent call Awake and OnEnable and
 * queue the component; ProcessStarts, called from the frame loop, later runs Start. The flags
 * awakened, enabledInvoked, startQueued and started record how far a component has come, and
 * OnDisable and OnDestroy are called only where the matching flag is set. Destroy merely queues an
 * object for the end of the frame, while DestroyImmediate does the work on the spot. Callbacks go
 * through SafeCall, so an exception in one is logged and the rest still run.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

public sealed partial class Runtime
{
    /// <summary>A new object made by code at run time joins the active scene as a root.</summary>
    internal void AdoptNew(GameObject go)
    {
        var scene = Scenes.activeScene;
        if (scene == null) return;
        go.scene = scene;
        scene.AddRoot(go);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive) ActivateTree(go);
        else DeactivateTree(go);
    }

    internal void OnComponentAdded(Component c) => WakeComponent(c);

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled)
        {
            if (!c.awakened) WakeComponent(c);
            else EnableComponent(c);
        }
        else if (c.enabledInvoked)
        {
            // Cleared before the callback, so an OnDisable that switches its own object off does
            // not get called a second time by DeactivateTree.
            c.enabledInvoked = false;
            SafeCall(c, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Wakes every component of an object and its active children (pre-order): Awake, then OnEnable.</summary>
    internal void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        // Walks an array copy because Awake and OnEnable may add or remove components, which would
        // break a loop over the list itself.
        foreach (var c in go.components.ToArray())
        {
            if (!go.activeInHierarchy) return; // a callback switched the object off
            if (c.destroyed) continue;
            WakeComponent(c);
        }
        foreach (var child in go.transform.children.ToArray())
            if (child.gameObject.activeSelf) ActivateTree(child.gameObject);
    }

    private void WakeComponent(Component c)
    {
        if (!c.awakened)
        {
            // Set before the callback: if Awake switches the object off and on again, this
            // component is reached a second time and must not run Awake twice. Disabled components
            // are woken too; only OnEnable waits for them to be enabled.
            c.awakened = true;
            _live.Add(c);
            if (c is Camera cam) _cameras.Add(cam);
            SafeCall(c, "Awake", static x => x.Awake());
        }
        EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        if (c.destroyed || c.enabledInvoked || !c.enabled || !c.gameObject.activeInHierarchy) return;
        c.enabledInvoked = true;
        SafeCall(c, "OnEnable", static x => x.OnEnable());
        // Start runs once in a component's life. The queued flag keeps a component that is
        // disabled and enabled again before its Start from entering the queue twice.
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void DeactivateTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            // Goes by whether OnEnable was called, not by the present active state, since the
            // object may already count as inactive here. Children that are off themselves are
            // passed over below because they were disabled when they were switched off.
            if (c.enabledInvoked)
            {
                c.enabledInvoked = false;
                SafeCall(c, "OnDisable", static x => x.OnDisable());
            }
        }
        Coroutines.StopAllOn(go);
        foreach (var child in go.transform.children.ToArray())
            if (child.gameObject.activeSelf) DeactivateTree(child.gameObject);
    }

    /// <summary>Runs Start for every component queued before this call (later ones wait for the next pass).</summary>
    private void ProcessStarts()
    {
        if (_startQueue.Count == 0) return;
        // Emptying the queue first lets Start callbacks add to it. If A's Start enables B for the
        // first time, B waits for the next pass, which comes in the same frame when A ran in the
        // pass that opens the frame.
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startSnapshot)
        {
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            if (!c.isActiveAndEnabled) continue; // queued again when it is next enabled
            // Set before the callback, so a component that disables and enables itself inside
            // Start is not queued again.
            c.started = true;
            SafeCall(c, "Start", static x => x.Start());
        }
    }

    // ---- copies ---------------------------------------------------------------------------

    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null || original.IsDestroyed) throw new ArgumentNullException(nameof(original), "the object to copy is missing or destroyed");
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot copy {original.GetType().Name}"),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCloner.CloneTree(sourceGo, map);
        copy.name = sourceGo.name + "(Clone)";

        var scene = parent?.gameObject.scene ?? Scenes.activeScene;
        // The scene must be set before the activity check below, because an object's active state
        // also depends on its scene.
        ObjectCloner.SetSceneRecursive(copy, scene);
        if (parent != null)
        {
            // Keeps the source's world position and angle, though not its world scale. With a
            // source at (5, 0) and an unrotated, unscaled parent at (10, 0), the copy stays at (5,
            // 0); in the other case its local (5, 0) puts it at (15, 0).
            if (worldPositionStays)
            {
                var pos = sourceGo.transform.position;
                float ang = sourceGo.transform.angle;
                copy.transform.AttachToParentRaw(parent);
                copy.transform.position = pos;
                copy.transform.angle = ang;
            }
            else copy.transform.AttachToParentRaw(parent);
        }
        else scene?.AddRoot(copy);

        // Comes last, so that Awake and OnEnable find the fields, scene and parent in place. A
        // copy that is inactive is woken when it is first activated.
        if (copy.activeInHierarchy) ActivateTree(copy);
        // Asked to copy a component, the caller gets the matching component of the new object,
        // although the whole object was copied.
        return (T)map[original];
    }

    internal T Instantiate<T>(T original, Vector3 position, float rotationDegrees, Transform? parent) where T : EngineObject
    {
        // The copy has been woken by the time its pose is set: Awake and OnEnable see the pose
        // copied from the source, Start sees the given one.
        var result = Instantiate(original, parent, false);
        var t = result is GameObject g ? g.transform : ((Component)(EngineObject)result).transform;
        t.position = position;
        t.angle = rotationDegrees;
        return result;
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Warning("a transform cannot be destroyed on its own; destroy its object"); return; }
        // The object may be destroyed by other means during the delay, hence the second check.
        // Timed calls are ticked before the end of the frame, so an object whose delay runs out
        // goes in that same frame.
        if (delay > 0f) Scheduler.After(delay, () => { if (!obj.IsDestroyed) _endOfFrameDestroy.Add(obj); });
        else if (!_endOfFrameDestroy.Contains(obj)) _endOfFrameDestroy.Add(obj);
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform: Log.Warning("a transform cannot be destroyed on its own; destroy its object"); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // The order matters: OnDisable and then OnDestroy run for the whole tree before anything
        // is marked, so callbacks can still use the other objects in it.
        if (go.activeInHierarchy) DeactivateTree(go);
        CallOnDestroy(go);
        MarkDestroyed(go);
        var t = go.transform;
        if (t.parent != null) t.parent.children.Remove(t);
        go.scene?.RemoveRoot(go);
    }

    private void CallOnDestroy(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c.awakened && !c.destroyed) SafeCall(c, "OnDestroy", static x => x.OnDestroy());
        foreach (var child in go.transform.children.ToArray())
            CallOnDestroy(child.gameObject);
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var child in go.transform.children) MarkDestroyed(child.gameObject);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            // Only woken components are in the live list, so only they count. CompactLive sweeps
            // the list once more than 64, or more than half, are dead: with 100 live entries, at
            // the 51st.
            if (c.awakened) _deadInLive++;
            if (c is Behaviour b) { Scheduler.Cancel(b, null); Coroutines.StopAll(b); }
        }
        go.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.enabledInvoked)
        {
            c.enabledInvoked = false;
            SafeCall(c, "OnDisable", static x => x.OnDisable());
        }
        if (c.awakened) SafeCall(c, "OnDestroy", static x => x.OnDestroy());
        c.destroyed = true;
        if (c.awakened) _deadInLive++;
        if (c is Behaviour b) { Scheduler.Cancel(b, null); Coroutines.StopAll(b); }
        // The object lives on without this component, so it leaves the list, but only after its
        // callbacks have run.
        c.gameObject.components.Remove(c);
    }

    // ---- scenes ---------------------------------------------------------------------------

    internal void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null || go.IsDestroyed) return;
        if (go.transform.parent != null)
        {
            // keeping the root instead would carry the whole rest of the scene into the next one
            Log.Warning($"DontDestroyOnLoad only keeps root objects; '{go.Path}' stays in its scene");
            return;
        }
        MoveToScene(go, Scenes.keepAliveScene);
    }

    internal void MoveToScene(GameObject go, Scene? scene)
    {
        if (go.scene == scene) return;
        // Only objects without a parent stand in a scene's root list; a child just has its scene
        // changed, along with its subtree.
        if (go.transform.parent == null)
        {
            go.scene?.RemoveRoot(go);
            scene?.AddRoot(go);
        }
        ObjectCloner.SetSceneRecursive(go, scene);
    }

    /// <summary>Destroys every object of a scene (callbacks run) when it is unloaded.</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        // the scene is marked unloaded first, so its objects no longer count as active and
        // destroying them would skip OnDisable (bodies, colliders and joints would stay in the world)
        foreach (var root in scene.roots.ToArray())
            if (root.activeSelf && !root.IsDestroyed) DeactivateTree(root);
        // The pass above cleared the enabled flags, so OnDisable is not repeated here. The array
        // copy is needed because each destroyed root removes itself from the list.
        foreach (var root in scene.roots.ToArray()) DestroyImmediate(root);
        scene.roots.Clear();
        _startQueue.RemoveAll(static c => c.destroyed);
    }

    // ---- lookups --------------------------------------------------------------------------

    internal IEnumerable<GameObject> AllRoots()
    {
        // Copies the roots because this runs lazily, and the caller's code between two items may
        // add or destroy objects.
        if (Scenes.activeScene is { } a) foreach (var r in a.roots.ToArray()) yield return r;
        foreach (var r in Scenes.keepAliveScene.roots.ToArray()) yield return r;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (!includeInactive && !go.activeSelf) yield break;
        yield return go;
        foreach (var c in go.transform.children.ToArray())
            foreach (var d in Walk(c.gameObject, includeInactive)) yield return d;
    }

    /// <summary>Every object of the running scenes, depth first, in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = false)
    {
        foreach (var r in AllRoots())
            foreach (var g in Walk(r, includeInactive)) yield return g;
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // For "/Level/Door/Handle" the leading slash goes, "Level" must match an active root,
            // and "Door/Handle" is looked up below it. If that fails, the next root of the same
            // name is tried.
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var r in AllRoots())
            {
                if (r.name != rootName || !r.activeInHierarchy) continue;
                var t = slash < 0 ? r.transform : r.transform.Find(path[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var g in AllObjects())
            if (g.name == nameOrPath) return g;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var g in ObjectsNow(false))
            if (g.CompareTag(tag)) return g;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var g in ObjectsNow(false))
            if (g.CompareTag(tag)) list.Add(g);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var g in ObjectsNow(includeInactive))
            foreach (var c in g.components)
                if (!c.destroyed && c is T t && (includeInactive || c.isActiveAndEnabled || c is Transform)) return t;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var g in ObjectsNow(includeInactive))
            foreach (var c in g.components)
                if (!c.destroyed && c is T t && (includeInactive || c.isActiveAndEnabled || c is Transform)) list.Add(t);
        return list;
    }

    /// <summary>
    /// Cleared and refilled by each call to ObjectsNow, so it must not be handed to callers or kept
    /// across lookups.
    /// </summary>
    private readonly List<GameObject> _lookup = new();

    /// <summary>
    /// The objects <see cref="AllObjects"/> walks, in the same order, gathered into one reused list: the lookups
    /// run every frame in play, and a nested iterator per object made them a large part of a frame. The lookups
    /// above only read the list (no callback runs while they walk it), so one list serves them all.
    /// </summary>
    private List<GameObject> ObjectsNow(bool includeInactive)
    {
        var list = _lookup;
        list.Clear();
        if (Scenes.activeScene is { } a) foreach (var r in a.roots) Gather(r, includeInactive, list);
        foreach (var r in Scenes.keepAliveScene.roots) Gather(r, includeInactive, list);
        return list;
    }

    private static void Gather(GameObject go, bool includeInactive, List<GameObject> into)
    {
        if (!includeInactive && !go.activeSelf) return;
        into.Add(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].gameObject, includeInactive, into);
    }
}
