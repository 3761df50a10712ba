using System.Text.Json;

namespace Tallyfoss.Engine;

/// <summary>
/// Scenes from content/scenes: "build.json" lists the scene names in build order
/// (<c>{ "scenes": ["Splash", "MainMenu", …] }</c>); each scene is "Name.json" beside it.
/// Scenes not in the build order can still be loaded by name (they get build index -1).
/// Extra builders may add objects to scenes of a given name pattern (levels assembled into gameplay scenes).
/// </summary>
public sealed class DataSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly string _folder;

    /// <summary>Called after a scene's file has been read, to add generated content (e.g. level layouts).</summary>
    public List<Action<Scene, SceneLoader>> PostBuild { get; } = new();

    public SceneLoader Loader { get; }

    public DataSceneSource(string? folder = null, SceneLoader? loader = null)
    {
        _folder = folder ?? ContentPaths.Scenes;
        Loader = loader ?? SceneLoader.Shared;
        var build = System.IO.Path.Combine(_folder, "build.json");
        try
        {
            if (File.Exists(build))
            {
                using var doc = JsonDocument.Parse(Storage.RegularFile.ReadAllText(build, 1 << 20), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                foreach (var e in doc.RootElement.GetProperty("scenes").EnumerateArray())
                    if (e.GetString() is { Length: > 0 } s) _order.Add(s);
            }
            else Log.Warning($"scene data: {build} is missing: no build order");
        }
        catch (Exception e) { Log.Error($"scene data: {build}: cannot read the build order: {e.Message}"); }
    }

    public IReadOnlyList<string> BuildOrder => _order;

    /// <summary>Adds names to the build order (generated gameplay scenes), keeping the order unique.</summary>
    public void AppendToBuildOrder(IEnumerable<string> names)
    {
        foreach (var n in names) if (!_order.Contains(n)) _order.Add(n);
    }

    public string PathOf(string name) => System.IO.Path.Combine(_folder, name + ".json");

    public bool Exists(string name) => IsSceneName(name) && (File.Exists(PathOf(name)) || ExtraExists?.Invoke(name) == true);

    /// <summary>
    /// Scene names are names, not paths: letters, digits, '_', '-', '.' and spaces, not starting with a
    /// dot, so a name can never reach a file outside the scene folder.
    /// </summary>
    public static bool IsSceneName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= 128 && name[0] != '.' && name[0] != ' '
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ');

    /// <summary>Scenes that exist without a file of their own (built only by <see cref="PostBuild"/>).</summary>
    public Func<string, bool>? ExtraExists { get; set; }

    /// <summary>For scenes without a file: the file to start from (e.g. the gameplay scaffold).</summary>
    public Func<string, string?>? BaseFileFor { get; set; }

    public void Build(Scene scene)
    {
        if (!IsSceneName(scene.name))
        {
            Log.Error($"scene data: '{scene.name}' is not a scene name");
            return;
        }
        var path = PathOf(scene.name);
        if (!File.Exists(path)) path = BaseFileFor?.Invoke(scene.name) ?? path;
        if (File.Exists(path)) Loader.LoadSceneFile(scene, path);
        foreach (var post in PostBuild)
        {
            try { post(scene, Loader); }
            catch (Exception e) { Log.Exception(e, $"building scene '{scene.name}'"); }
        }
    }
}
