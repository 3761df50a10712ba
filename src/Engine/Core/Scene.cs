namespace Tallyfoss.Engine;

/// <summary>A loaded scene: a name, its build index and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }

    /// <summary>Position in the build order; -1 for scenes outside it (the keep-alive scene, ad hoc scenes).</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>File the scene was read from, when it came from data.</summary>
    public string? sourcePath { get; internal set; }

    public Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}
