namespace Tallyfoss.Engine;

/// <summary>
/// Builds objects that do not run yet: for scene sources and templates. The objects wake up
/// when their scene is activated (or when a template is copied into a running scene).
/// </summary>
public static class SceneBuilder
{
    /// <summary>A new object under <paramref name="parent"/>, or a root of <paramref name="scene"/>.</summary>
    public static GameObject Object(Scene? scene, string name, Transform? parent = null)
    {
        var go = new GameObject(name, register: false);
        if (parent != null)
        {
            go.scene = parent.gameObject.scene;
            go.transform.AttachToParentRaw(parent);
        }
        else if (scene != null)
        {
            go.scene = scene;
            scene.AddRoot(go);
        }
        return go;
    }

    /// <summary>A detached object that belongs to no scene: a template to copy from.</summary>
    public static GameObject Template(string name) => new(name, register: false);

    public static T Add<T>(GameObject go) where T : Component, new() => (T)Add(go, typeof(T));

    public static Component Add(GameObject go, Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        go.AttachComponent(c, runLifecycle: false);
        return c;
    }

    public static void SetActive(GameObject go, bool active) => go.SetActiveRaw(active);

    public static void SetEnabled(Component c, bool enabled) => c.SetEnabledRaw(enabled);
}
