using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The game's scenes: names, the build order, and how gameplay scenes are put together. A gameplay
/// scene "GamePlay_W&lt;w&gt;_&lt;n&gt;" is the gameplay scaffold (content/scenes/GamePlay.json) with the
/// five levels n·5 … n·5+4 of world w (content/levels/w&lt;w&gt;/level_&lt;LL&gt;.json, LL = index + 1) built
/// under "LevelsParent" as its children 0..4, and the levels' ball counts and three-star flags set on
/// the session controller. A world dresses its gameplay scenes in its own look (background layers, ground,
/// sky, music) with a scene file of its own, content/scenes/worlds/GamePlay_W&lt;w&gt;.json: the same scaffold
/// with overrides. A world without one plays in the scaffold as it stands. A world whose look changes as it
/// goes has a file for the scene where each new look starts, GamePlay_W&lt;w&gt;_&lt;n&gt;.json, worn from scene n
/// until the next such file (world 0: the meadow, then the farmyard from scene 4, the orchard from 8, the mill from 12).
/// </summary>
public static class GameScenes
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string GameplayBase = "GamePlay";
    public const string LevelsParentName = "LevelsParent";

    /// <summary>The gameplay scaffold's object that carries the session controller.</summary>
    public const string ControllerObjectName = "Controller";

    /// <summary>Each gameplay scene holds five consecutive levels of one world.</summary>
    public const int LevelsPerScene = 5;

    public static string GameplaySceneName(int world, int levelIndex) => "GamePlay_W" + world + "_" + (levelIndex / LevelsPerScene);

    /// <summary>A level's file; while the editor test-plays or proves a level, that level's file stands in for its world's first.</summary>
    public static string LevelPath(int world, int levelIndex)
        => levelIndex == 0 && world == EditorSession.TestPlayWorld && EditorSession.TestPlayFile is string made
            ? made
            : Path.Combine(ContentPaths.Root, "levels", "w" + world, $"level_{levelIndex + 1:00}.json");

    /// <summary>World and scene number of a gameplay scene name, or null.</summary>
    public static (int world, int part)? ParseGameplayName(string name)
    {
        if (!name.StartsWith("GamePlay_W", StringComparison.Ordinal)) return null;
        var rest = name["GamePlay_W".Length..].Split('_');
        if (rest.Length != 2 || !int.TryParse(rest[0], out int w) || !int.TryParse(rest[1], out int n)) return null;
        if (w < 0 || w >= WorldSelectionHandler.totalLevels.Length || n < 0 || n * LevelsPerScene >= WorldSelectionHandler.totalLevels[w]) return null;
        if (rest[0] != w.ToString() || rest[1] != n.ToString()) return null;
        return (w, n);
    }

    /// <param name="levelPath">Where level L of world W is read from instead of the content folder (a level being
    /// validated or made in the editor stands in for one of the game's), or null for the game's own files.</param>
    public static DataSceneSource CreateSource(Func<int, int, string>? levelPath = null)
    {
        var source = new DataSceneSource();
        var gameplayNames = new List<string>();
        for (int w = 0; w < WorldSelectionHandler.totalLevels.Length; w++)
            for (int n = 0; n * LevelsPerScene < WorldSelectionHandler.totalLevels[w]; n++)
                gameplayNames.Add("GamePlay_W" + w + "_" + n);
        source.AppendToBuildOrder(gameplayNames);
        source.ExtraExists = name => ParseGameplayName(name) is (int w, int n) && File.Exists(source.PathOf(GameplayBase)) && AnyLevel(w, n);
        source.BaseFileFor = name => ParseGameplayName(name) is (int w, int n) ? WorldBaseFile(source, w, n) : null;
        LevelKinds? kinds = null;
        source.PostBuild.Add((scene, loader) =>
        {
            if (ParseGameplayName(scene.name) is not (int w, int n)) return;
            try { kinds ??= LevelKinds.Load(); }
            catch (FormatException e) { Log.Error("levels: " + e.Message); return; }
            AssembleLevels(scene, loader, kinds, w, n, levelPath is null ? null : L => levelPath(w, L));
            // the file the scene was built from, as the source chose it
            KeepOneController(scene, File.Exists(source.PathOf(scene.name)) ? source.PathOf(scene.name) : source.BaseFileFor?.Invoke(scene.name) ?? WorldBaseFile(source, w));
        });
        DailyScene.Install(source);
        return source;
    }

    /// <summary>
    /// A gameplay scene has one session controller. A scene file that adds another (an override putting a
    /// <c>GameManager</c> on a second object) would have both judge every throw and pay every win; the
    /// scaffold's own (on its object named <see cref="ControllerObjectName"/>, else the first in the scene) is kept, every other is
    /// refused with an error line naming the file.
    /// </summary>
    public static void KeepOneController(Scene scene, string file)
    {
        var controllers = new List<Component>();
        foreach (var r in scene.GetRootGameObjects())
            foreach (var c in r.GetComponentsInChildren<Component>(true))
                if (c.GetType().Name == "GameManager") controllers.Add(c);
        if (controllers.Count <= 1) return;
        var kept = controllers.FirstOrDefault(c => c.gameObject.name == ControllerObjectName) ?? controllers[0];
        controllers.Remove(kept);
        controllers.Insert(0, kept);
        Log.Error($"levels: {file}: scene '{scene.name}' holds {controllers.Count} session controllers (GameManager on "
            + string.Join(", ", controllers.Select(c => "'" + c.gameObject.Path + "'")) + $"); only the first is kept, on '{controllers[0].gameObject.Path}'");
        foreach (var extra in controllers.Skip(1)) EngineObject.DestroyImmediate(extra);
    }

    /// <summary>
    /// The scene file a world's gameplay scene starts from: the look of the latest scene at or before it that
    /// has one of its own, else the world's own look where it has one, else the scaffold.
    /// </summary>
    public static string WorldBaseFile(DataSceneSource source, int world, int part = 0)
    {
        var common = source.PathOf(GameplayBase);
        var folder = Path.Combine(Path.GetDirectoryName(common) ?? "", "worlds");
        for (int n = part; n > 0; n--)
        {
            var from = Path.Combine(folder, GameplayBase + "_W" + world + "_" + n + ".json");
            if (File.Exists(from)) return from;
        }
        var own = Path.Combine(folder, GameplayBase + "_W" + world + ".json");
        return File.Exists(own) ? own : common;
    }

    private static bool AnyLevel(int world, int part)
    {
        for (int i = 0; i < LevelsPerScene; i++)
            if (File.Exists(LevelPath(world, part * LevelsPerScene + i))) return true;
        return false;
    }

    /// <summary>Builds the five layouts of a gameplay scene and hands their numbers to the session controller.</summary>
    /// <param name="levelPath">Where level L of the world is read from (default: the content folder's file).</param>
    public static void AssembleLevels(Scene scene, SceneLoader loader, LevelKinds kinds, int world, int part, Func<int, string>? levelPath = null)
    {
        levelPath ??= L => LevelPath(world, L);
        var parent = FindInScene(scene, LevelsParentName);
        if (parent == null)
        {
            Log.Error($"levels: scene '{scene.name}' has no '{LevelsParentName}' object");
            return;
        }
        int total = WorldSelectionHandler.totalLevels[world];
        var ballCounts = new int[total];
        var give3 = new bool[total];
        for (int L = 0; L < total; L++)
        {
            ballCounts[L] = 3;
            var path = levelPath(L);
            if (L / LevelsPerScene != part && LevelNumbers(path, kinds) is var (balls, three))
            {
                // the arrays cover the whole world, as the session reads them by level index
                ballCounts[L] = balls;
                give3[L] = three;
            }
        }
        for (int i = 0; i < LevelsPerScene; i++)
        {
            int L = part * LevelsPerScene + i;
            var layout = SceneBuilder.Object(scene, "Level" + (L + 1), parent.transform);
            if (L >= total) continue;
            var path = levelPath(L);
            if (!File.Exists(path)) continue;
            try
            {
                var (level, objects) = ReadLevel(path, kinds);
                ballCounts[L] = level.BallCount;
                give3[L] = level.Give3Stars;
                try { loader.BuildObjects(scene, layout.transform, objects.RootElement, path); }
                finally { if (!KeepParsedLevels) objects.Dispose(); }
            }
            catch (FormatException e) { Log.Error("levels: " + e.Message); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // each level stands alone: whatever goes wrong building one leaves only that one empty
                Log.Error($"levels: {path}: {e.Message}");
            }
        }
        var controller = FindComponent(scene, "GameManager");
        if (controller == null) return;
        var fields = new JsonObject
        {
            ["Level_ballCount"] = new JsonArray(ballCounts.Select(b => (JsonNode)b).ToArray()),
            ["Give3Stars"] = new JsonArray(give3.Select(b => (JsonNode)b).ToArray()),
        };
        using var fdoc = JsonDocument.Parse(fields.ToJsonString());
        loader.SetFields(controller, fdoc.RootElement, scene.name, scene);
    }

    /// <summary>
    /// Keeps each level read and checked once, for a process that loads the same gameplay scene over and over
    /// (the level checker). A level file is read again when its length or write time changes.
    /// </summary>
    public static bool KeepParsedLevels
    {
        get => s_keepLevels;
        set
        {
            s_keepLevels = value;
            if (!value) lock (s_levels) s_levels.Clear();
        }
    }

    private static bool s_keepLevels;

    private static readonly Dictionary<string, (DateTime written, long length, LevelFile level, JsonDocument objects)> s_levels = new(StringComparer.Ordinal);

    /// <summary>A level and its objects as scene data; the document is shared while levels are kept.</summary>
    private static (LevelFile level, JsonDocument objects) ReadLevel(string path, LevelKinds kinds)
    {
        if (!KeepParsedLevels)
        {
            var fresh = LevelFile.Read(path, kinds);
            return (fresh, JsonDocument.Parse(fresh.Objects.ToJsonString()));
        }
        var info = new FileInfo(path);
        DateTime written = info.LastWriteTimeUtc;
        long length = info.Exists ? info.Length : -1;
        lock (s_levels)
        {
            if (s_levels.TryGetValue(path, out var k) && k.written == written && k.length == length) return (k.level, k.objects);
        }
        var level = LevelFile.Read(path, kinds);
        var objects = JsonDocument.Parse(level.Objects.ToJsonString());
        lock (s_levels) s_levels[path] = (written, length, level, objects);
        return (level, objects);
    }

    private static readonly Dictionary<string, (DateTime written, int balls, bool give3)?> s_numbers = new();

    /// <summary>A level's ball count and three-star flag, read once per change of its file (every scene load needs the whole world's).</summary>
    private static (int balls, bool give3)? LevelNumbers(string path, LevelKinds kinds)
    {
        if (!File.Exists(path)) return null;
        var written = File.GetLastWriteTimeUtc(path);
        lock (s_numbers)
        {
            if (s_numbers.TryGetValue(path, out var known) && known is { } k && k.written == written) return (k.balls, k.give3);
        }
        (DateTime, int, bool)? read = null;
        try
        {
            var level = LevelFile.Read(path, kinds);
            read = (written, level.BallCount, level.Give3Stars);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { }
        lock (s_numbers) s_numbers[path] = read;
        return read is { } r ? (r.Item2, r.Item3) : null;
    }

    private static GameObject? FindInScene(Scene scene, string name)
    {
        foreach (var r in scene.GetRootGameObjects())
        {
            var found = Find(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Find(GameObject go, string name)
    {
        if (go.name == name) return go;
        foreach (var c in go.transform.Children)
        {
            var f = Find(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    private static Component? FindComponent(Scene scene, string typeName)
    {
        foreach (var r in scene.GetRootGameObjects())
            foreach (var c in r.GetComponentsInChildren<Component>(true))
                if (c.GetType().Name == typeName) return c;
        return null;
    }
}
