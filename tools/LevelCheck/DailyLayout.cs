using System.Text.Json;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// The layout rules applied to a daily candidate as the level tests and <c>--validate</c> apply them to a shipped
/// level: the level played to rest with no input, its pieces' outlines against the camera's view at each window size.
/// </summary>
public static class DailyLayout
{
    /// <summary>Long enough for the ball to reach the slingshot and the stacks to settle.</summary>
    public const double AtRest = 2.0;

    /// <summary>Everything wrong with a level file's layout, played in <paramref name="run"/> (just made, nothing played yet).</summary>
    public static List<string> Problems(LevelRun run, string levelFile, int number)
    {
        var kinds = Kinds(levelFile);
        var layout = GameObject.Find(GameScenes.LevelsParentName)!.transform.Children.First(c => c.gameObject.name == "Level" + number);
        if (kinds.Count != layout.Children.Count)
            throw new InvalidOperationException($"{levelFile}: {kinds.Count} objects in the file, {layout.Children.Count} built");
        // which level object each built object is, taken before play: a carried bottle moves under its tray later
        var owners = LayoutMeasure.Owners(layout);
        run.RunUntil(() => false, AtRest);
        var pieces = LayoutMeasure.Pieces(owners, kinds);
        return LevelLayout.Problems(pieces, LayoutMeasure.Views(Camera.main!, GameObject.Find("HUD")));
    }

    private static List<string> Kinds(string levelFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(levelFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("kind").GetString() ?? "").ToList();
    }
}
