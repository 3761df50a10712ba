namespace Tallyfoss.Engine;

/// <summary>Loads named templates and assets from the content folder at run time.</summary>
public static class Resources
{
    /// <summary>A template (content/templates/Name.json) as a detached object to copy, or an asset by name.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (typeof(T) == typeof(GameObject) || typeof(T) == typeof(EngineObject))
            return SceneLoader.Shared.LoadTemplate(name) as T;
        return SceneLoader.AssetResolver?.Invoke(typeof(T), name) as T;
    }
}
