using System.Text.Json;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// A level as it stands before the first throw, measured for <see cref="LevelLayout"/>: its pieces' outlines after it
/// has come to rest, and the camera's view with the playing overlay at the window shapes the game is looked at in.
/// The level tests and the daily level's proof both look at levels through this.
/// </summary>
public static class LayoutMeasure
{
    /// <summary>The wide and the nearly square window: the camera keeps the width, the square one sees more above and below.</summary>
    public static readonly (int w, int h)[] Sizes = { (1280, 720), (900, 800) };

    /// <summary>Long enough for the ball to reach the slingshot and the stacks to settle.</summary>
    public const double AtRest = 2.0;

    /// <summary>Everything wrong with a level file's layout, played in <paramref name="run"/> (just made, nothing played yet).</summary>
    public static List<string> Problems(LevelRun run, string levelFile, int number)
    {
        var (pieces, views) = Measure(run, levelFile, number);
        return LevelLayout.Problems(pieces, views);
    }

    /// <summary>The level played to rest with no input: its pieces' outlines, and the camera's view at each window size.</summary>
    public static (List<LayoutPiece>, List<LayoutView>) Measure(LevelRun run, string levelFile, int number)
    {
        var kinds = Kinds(levelFile);
        // which level object each built object is, taken before play: a carried bottle moves under its tray later
        var layout = GameObject.Find(GameScenes.LevelsParentName)!.transform.Children.First(c => c.gameObject.name == "Level" + number);
        if (kinds.Count != layout.Children.Count)
            throw new InvalidOperationException($"{levelFile}: {kinds.Count} objects in the file, {layout.Children.Count} built");
        var objects = layout.Children.Select((c, i) => (c, i)).ToDictionary(x => x.c, x => x.i);
        run.RunUntil(() => false, AtRest);
        var data = new PhysicsDebugData();
        PhysicsWorld.Current.CollectDebugData(data);
        var pieces = new List<LayoutPiece>();
        foreach (var o in data.Outlines)
        {
            var t = o.Collider.transform;
            int owner = -1;
            for (var up = t; up != null && owner < 0; up = up.parent)
                if (objects.TryGetValue(up, out int i)) owner = i;
            // the balls waiting their turn and the one on the slingshot are not part of the layout
            if (owner < 0 && o.BodyType == RigidbodyType2D.Dynamic) continue;
            var outline = data.Points.GetRange(o.Start, o.Count).ToArray();
            string kind = owner >= 0 ? kinds[owner] : "";
            string label = owner >= 0 ? $"{kind} #{owner + 1} ({t.gameObject.name})" : t.gameObject.name;
            pieces.Add(new LayoutPiece(label, kind, outline, o.BodyType, o.IsSensor, owner >= 0, owner));
        }
        var cam = Camera.main!;
        var views = new List<LayoutView>();
        foreach (var (w, h) in Sizes)
        {
            Input.SetScreenSize(w, h);
            views.Add(new LayoutView($"{w}x{h}", cam.ViewRect, Overlay(cam)));
        }
        Input.SetScreenSize(1280, 720);
        return (pieces, views);
    }

    /// <summary>
    /// Where the playing overlay (level, balls, coins, buttons, power balls) covers the view, in world units: every image
    /// shown under the HUD but the first level's how-to-play card, which the player closes before throwing.
    /// </summary>
    private static List<(string, RectangleF)> Overlay(Camera cam)
    {
        var list = new List<(string, RectangleF)>();
        var hud = GameObject.Find("HUD")!;
        foreach (var image in hud.GetComponentsInChildren<Image>())
        {
            if (!image.isActiveAndEnabled || image.activeSprite == null || image.color.A == 0) continue;
            if (PathOf(image.transform).Contains("/Tutorial/", StringComparison.Ordinal)) continue;
            var r = image.GetComponent<UiRect>()?.screenRect;
            if (r is not { } s || s.width <= 0 || s.height <= 0) continue;
            var a = cam.ScreenToWorldPoint(new Vector3(s.x, s.y, 0));
            var b = cam.ScreenToWorldPoint(new Vector3(s.xMax, s.yMax, 0));
            list.Add((image.gameObject.name, new RectangleF(a.X, a.Y, b.X - a.X, b.Y - a.Y)));
        }
        return list;
    }

    private static string PathOf(Transform t) => t.parent == null ? "/" + t.gameObject.name + "/" : PathOf(t.parent) + t.gameObject.name + "/";

    /// <summary>The kind of each object of the level file, in the order the level's objects are built.</summary>
    private static List<string> Kinds(string levelFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(levelFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("kind").GetString() ?? "").ToList();
    }
}
