using System.Text.Json;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// A level played to rest with no input, measured for the layout rules: its pieces' outlines and the camera's view at
/// each window size. The level tests measure the shipped levels with it, the daily proof its candidates.
/// </summary>
public static class RestingLayout
{
    /// <summary>Long enough for the ball to reach the slingshot and the stacks to settle.</summary>
    public const double AtRest = 2.0;

    /// <summary>Everything wrong with a level file's layout, played in <paramref name="run"/> (just made, nothing played yet).</summary>
    public static List<string> Problems(LevelRun run, string levelFile, int number)
    {
        var (pieces, views) = Measure(run, levelFile, number);
        return LevelLayout.Problems(pieces, views);
    }

    /// <summary>The level file's pieces after <see cref="AtRest"/> seconds of <paramref name="run"/>, and the views they are judged in.</summary>
    public static (List<LayoutPiece> pieces, List<LayoutView> views) Measure(LevelRun run, string levelFile, int number)
    {
        var kinds = Kinds(levelFile);
        var layout = GameObject.Find(GameScenes.LevelsParentName)!.transform.Children.First(c => c.gameObject.name == "Level" + number);
        if (kinds.Count != layout.Children.Count)
            throw new InvalidOperationException($"{levelFile}: {kinds.Count} objects in the file, {layout.Children.Count} built");
        // which level object each built object is, taken before play: a carried bottle moves under its tray later
        var owners = LayoutMeasure.Owners(layout);
        run.RunUntil(() => false, AtRest);
        return (LayoutMeasure.Pieces(owners, kinds), LayoutMeasure.Views(Camera.main!, GameObject.Find("HUD")));
    }

    private static List<string> Kinds(string levelFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(levelFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("kind").GetString() ?? "").ToList();
    }
}
