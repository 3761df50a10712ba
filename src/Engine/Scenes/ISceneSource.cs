namespace Tallyfoss.Engine;

/// <summary>Builds scenes by name (from data files, or from code in tests).</summary>
public interface ISceneSource
{
    /// <summary>The scene names in build order: a scene's position is its build index.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    /// <summary>True when a scene of that name can be built.</summary>
    bool Exists(string name);

    /// <summary>Fills <paramref name="scene"/> with its objects. Objects do not run yet.</summary>
    void Build(Scene scene);
}
