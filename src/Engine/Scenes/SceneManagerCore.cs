/*
 * Swaps one active scene for another. LoadScene only checks a request and records its name;
 * ProcessPendingLoad later passes that name to LoadNow, which destroys the old scene's objects,
 * has Source build the new scene, then activates it. LoadEmpty goes the same way without building.
 * Neither touches keepAliveScene, whose objects are destroyed only in UnloadAll.
 */
namespace Tallyfoss.Engine;

/// <summary>Scene loading for one runtime: the active scene, the keep-alive scene and the build order.</summary>
public sealed class SceneManagerCore
{
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneManagerCore(Runtime runtime)
    {
        _runtime = runtime;
        keepAliveScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
    }

    public ISceneSource? Source { get; set; }

    public Scene? activeScene { get; private set; }

    /// <summary>Holds the objects kept alive across scene loads.</summary>
    public Scene keepAliveScene { get; }

    /// <summary>Raised after a scene has been loaded and its objects woken.</summary>
    public event Action<Scene>? sceneLoaded;

    public int sceneCountInBuildSettings => Source?.BuildOrder.Count ?? 0;

    public string? PendingLoad => _pending;

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (Source == null || !Source.Exists(name))
        {
            Log.Error($"LoadScene: there is no scene named '{name}'");
            return;
        }
        // A second request before the load runs replaces the first.
        _pending = name;
    }

    public void LoadScene(int buildIndex)
    {
        var order = Source?.BuildOrder;
        // With 3 scenes, 0 to 2 pass; -1 and 3 are logged and leave a pending load as it was.
        if (order == null || buildIndex < 0 || buildIndex >= order.Count)
        {
            Log.Error($"LoadScene: there is no scene with build index {buildIndex}");
            return;
        }
        LoadScene(order[buildIndex]);
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        // Cleared before loading, so a LoadScene call made while the new scene wakes stays pending
        // instead of being wiped.
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Unloads the active scene and loads another one at once.</summary>
    public Scene LoadNow(string name)
    {
        if (activeScene != null)
        {
            activeScene.isLoaded = false;
            _runtime.DestroySceneObjects(activeScene);
            _runtime.Physics?.SceneUnloaded();
        }
        _runtime.HandedSceneLoading();
        // The name is not checked here: one outside the build order gets index -1.
        int index = Source?.BuildOrder is { } order ? IndexOf(order, name) : -1;
        var scene = new Scene(name, index);
        activeScene = scene;
        // A build that throws is logged, and the roots it had already added are still activated.
        try { Source?.Build(scene); }
        catch (Exception e) { Log.Exception(e, $"building scene '{name}'"); }
        Activate(scene);
        return scene;
    }

    /// <summary>Makes a hand-built scene the active one (tests and tools).</summary>
    public Scene LoadEmpty(string name, int buildIndex = -1)
    {
        if (activeScene != null)
        {
            activeScene.isLoaded = false;
            _runtime.DestroySceneObjects(activeScene);
        }
        var scene = new Scene(name, buildIndex);
        activeScene = scene;
        Activate(scene);
        return scene;
    }

    private void Activate(Scene scene)
    {
        scene.isLoaded = true;
        // Walks a copy because waking objects may change the roots; the destroyed check skips a
        // root that an earlier one destroyed.
        foreach (var root in scene.roots.ToArray())
            if (root.activeSelf && !root.IsDestroyed) _runtime.ActivateTree(root);
        // A throwing handler is logged, so the runtime still hears of the load.
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "sceneLoaded handler"); }
        _runtime.HandedSceneLoaded();
    }

    internal void UnloadAll()
    {
        if (activeScene != null)
        {
            activeScene.isLoaded = false;
            _runtime.DestroySceneObjects(activeScene);
            activeScene = null;
        }
        _runtime.DestroySceneObjects(keepAliveScene);
    }

    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == name) return i;
        return -1;
    }
}
