using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The daily level's scene, "GamePlay_Daily": the gameplay scaffold in the look of <see cref="DailySelection.LookWorld"/>
/// with the selected level file as its only layout (layout 0, which the session shows for level index 0).
/// </summary>
public static class DailyScene
{
    public const string Name = "GamePlay_Daily";

    public static bool IsActive => SceneManager.GetActiveScene().name == Name;

    /// <summary>Teaches the scene source the daily scene (called as the game's scenes are set up).</summary>
    public static void Install(DataSceneSource source)
    {
        source.AppendToBuildOrder(new[] { Name });
        var exists = source.ExtraExists;
        source.ExtraExists = name => name == Name ? DailySelection.LevelPath is { } p && File.Exists(p) && File.Exists(source.PathOf(GameScenes.GameplayBase)) : exists?.Invoke(name) == true;
        var baseFile = source.BaseFileFor;
        source.BaseFileFor = name => name == Name ? GameScenes.WorldBaseFile(source, DailySelection.LookWorld) : baseFile?.Invoke(name);
        LevelKinds? kinds = null;
        source.PostBuild.Add((scene, loader) =>
        {
            if (scene.name != Name) return;
            try { kinds ??= LevelKinds.Load(); }
            catch (FormatException e) { Log.Error("daily level: " + e.Message); return; }
            Assemble(scene, loader, kinds);
        });
    }

    /// <summary>The level badge of the daily level: "Daily" and the day (month-day) in place of "Level" and its number.</summary>
    public static void Badge(Text? number, Text? failNumber)
    {
        var day = DailySelection.Date is DateOnly d ? d.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture) : "";
        foreach (var t in new[] { number, failNumber })
        {
            if (!t) continue;
            t!.text = day;
            // the label beside the number is the badge's other text
            if (t.transform.parent is { } badge)
                foreach (var label in badge.GetComponentsInChildren<LocalizedText>(true))
                    if (label.GetComponent<Text>() != t) label.SetKey("Daily.Title");
        }
    }

    private static void Assemble(Scene scene, SceneLoader loader, LevelKinds kinds)
    {
        var path = DailySelection.LevelPath;
        var parent = scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Transform>(true)).FirstOrDefault(t => t.gameObject.name == GameScenes.LevelsParentName);
        if (parent == null || path == null) { Log.Error($"daily level: scene '{scene.name}' has no '{GameScenes.LevelsParentName}' object or no level"); return; }
        var layout = SceneBuilder.Object(scene, "Level1", parent);
        int balls = 3;
        try
        {
            var level = LevelFile.Read(path, kinds);
            balls = level.BallCount;
            using var objects = JsonDocument.Parse(level.Objects.ToJsonString());
            loader.BuildObjects(scene, layout.transform, objects.RootElement, path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"daily level: building {path}: {e.Message}\n{e.StackTrace}");
        }
        var controller = scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Component>(true)).FirstOrDefault(c => c.GetType().Name == "GameManager");
        if (controller == null) return;
        var fields = new JsonObject { ["Level_ballCount"] = new JsonArray(balls), ["Give3Stars"] = new JsonArray(false) };
        using var fdoc = JsonDocument.Parse(fields.ToJsonString());
        loader.SetFields(controller, fdoc.RootElement, scene.name, scene);
    }
}
