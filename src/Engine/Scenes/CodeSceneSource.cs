/*
 * Keeps named scene-building callbacks in the order they were added and runs the one matching a
 * scene's name.
 */
namespace Tallyfoss.Engine;

/// <summary>Scenes built by code: for tests and small tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    public IReadOnlyList<string> BuildOrder => _order;

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        // A repeated name replaces the builder but keeps its place, so build indices do not move.
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
        return this;
    }

    public bool Exists(string name) => _builders.ContainsKey(name);

    public void Build(Scene scene) => _builders[scene.name](scene);
}
