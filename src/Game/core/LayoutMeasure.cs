using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Measures a level built in a scene for <see cref="LevelLayout"/>: its pieces' collider outlines, and the camera's view
/// with the playing overlay's buttons at each window size the game is looked at in. The level tests, the checker's
/// validation and the editor's live checks all measure this way, so they agree.
/// </summary>
public static class LayoutMeasure
{
    /// <summary>The wide and the nearly square window: the camera keeps the width, the square one sees more above and below.</summary>
    public static readonly (int w, int h)[] Sizes = { (1280, 720), (900, 800) };

    /// <summary>Which level object each built object under a level's layout object is (its child index), taken before play moves anything.</summary>
    public static Dictionary<Transform, int> Owners(Transform layout)
        => layout.Children.Select((c, i) => (c, i)).ToDictionary(x => x.c, x => x.i);

    /// <summary>Every collider of the current physics world as a piece; the level's own carry the kind of their level object.</summary>
    public static List<LayoutPiece> Pieces(IReadOnlyDictionary<Transform, int> owners, IReadOnlyList<string> kinds)
    {
        var data = new PhysicsDebugData();
        PhysicsWorld.Current.CollectDebugData(data);
        var pieces = new List<LayoutPiece>();
        foreach (var o in data.Outlines)
        {
            var t = o.Collider.transform;
            int owner = -1;
            for (var up = t; up != null && owner < 0; up = up.parent)
                if (owners.TryGetValue(up, out int i)) owner = i;
            // the balls waiting their turn and the one on the slingshot are not part of the layout
            if (owner < 0 && o.BodyType == RigidbodyType2D.Dynamic) continue;
            var outline = data.Points.GetRange(o.Start, o.Count).ToArray();
            string kind = owner >= 0 && owner < kinds.Count ? kinds[owner] : "";
            string label = owner >= 0 ? $"{kind} #{owner + 1} ({t.gameObject.name})" : t.gameObject.name;
            pieces.Add(new LayoutPiece(label, kind, outline, o.BodyType, o.IsSensor, owner >= 0, owner));
        }
        return pieces;
    }

    /// <summary>The camera's view and the overlay at each of <see cref="Sizes"/>; the screen size is left at 1280×720.</summary>
    public static List<LayoutView> Views(Camera cam, GameObject? hud)
    {
        var views = new List<LayoutView>();
        foreach (var (w, h) in Sizes)
        {
            Input.SetScreenSize(w, h);
            views.Add(new LayoutView($"{w}x{h}", cam.ViewRect, hud != null ? Overlay(cam, hud) : new List<(string, RectangleF)>()));
        }
        Input.SetScreenSize(1280, 720);
        return views;
    }

    /// <summary>
    /// Where the playing overlay (level, balls, coins, buttons, power balls) covers the view, in world units: every image
    /// shown under the HUD but the first level's how-to-play card, which the player closes before throwing.
    /// </summary>
    public static List<(string, RectangleF)> Overlay(Camera cam, GameObject hud)
    {
        var list = new List<(string, RectangleF)>();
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
}
