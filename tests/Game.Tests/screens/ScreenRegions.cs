using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>A piece of the interface on the screen, in window pixels (y down from the top).</summary>
public readonly record struct Region(string Path, float X, float Y, float Width, float Height, bool Backdrop)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>True when the two share more than a pixel's width both ways.</summary>
    public bool Overlaps(Region o) => MathF.Min(Right, o.Right) - MathF.Max(X, o.X) > 1f && MathF.Min(Bottom, o.Bottom) - MathF.Max(Y, o.Y) > 1f;

    public bool Inside(int width, int height) => X >= -0.5f && Y >= -0.5f && Right <= width + 0.5f && Bottom <= height + 0.5f;

    public bool SameBox(Region o) => MathF.Abs(X - o.X) < 1 && MathF.Abs(Y - o.Y) < 1 && MathF.Abs(Width - o.Width) < 1 && MathF.Abs(Height - o.Height) < 1;

    public override string ToString() => $"{Path} [{X:0},{Y:0} {Width:0}x{Height:0}]";
}

/// <summary>
/// What of the interface is on the screen now: buttons, texts and pictures, each as its box in
/// window pixels, those under a panel's full-window dim left out (the panel hides them). Content
/// under a scroll view's mask counts only where the mask lets it show.
/// Pictures that hold other pieces or fill a quarter of the window are backdrops (panels, cards,
/// counters' plates, dims, backgrounds): the rest may lie on them, as on a button drawn as nothing
/// (the hit area of a card). A button's icon and label lie on the button and apart from each other.
/// </summary>
public static class ScreenRegions
{
    public static List<Region> Collect()
    {
        var list = new List<Region>();
        var scene = SceneManager.GetActiveScene();
        foreach (var root in scene.GetRootGameObjects())
            Walk(root.transform, root.name, null, list, 0f);
        // a panel's dim over the whole window hides what was drawn before it: only what lies on top counts
        int lastCover = list.FindLastIndex(r => r.Backdrop && r.Width * r.Height >= 0.9f * Input.screenWidth * Input.screenHeight);
        if (lastCover > 0) list = list.Skip(lastCover).ToList();
        return list;
    }

    /// <param name="buttonArea">Area of the button this piece lies on (0 outside buttons): a picture that covers half of it is the button's face.</param>
    private static void Walk(Transform t, string path, RectangleF? clip, List<Region> list, float buttonArea)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var rect = go.GetComponent<UiRect>();
        if (rect != null)
        {
            var r = rect.screenRect; // origin bottom-left
            if (clip is { } c) r = Intersect(r, c);
            if (r.width <= 0.5f || r.height <= 0.5f) return; // scrolled out of its view, or nothing there
            var region = new Region(path, r.x, Input.screenHeight - r.yMax, r.width, r.height, false);
            if (IsButton(go))
            {
                // a button drawn as nothing is the hit area of what lies on it (a world card)
                bool hitArea = go.GetComponent<Image>() is { } face && face.sprite == null && face.color.A == 0;
                list.Add(region with { Backdrop = hitArea });
                // its icon and label are pieces of their own: they must not touch each other
                if (!hitArea)
                {
                    foreach (var child in t.Children) Walk(child, path + "/" + child.gameObject.name, clip, list, r.width * r.height);
                    return;
                }
            }
            if (go.GetComponent<Text>() is { } text && text.enabled && text.text.Trim().Length > 0 && text.color.A > 0) list.Add(region);
            else if (go.GetComponent<Image>() is { } image && image.enabled && image.color.A > 0 && (image.sprite != null || image.color.A > 0))
            {
                bool backdrop = r.width * r.height >= 0.25f * Input.screenWidth * Input.screenHeight || t.childCount > 0
                                || buttonArea > 0 && r.width * r.height >= 0.5f * buttonArea;
                list.Add(region with { Backdrop = backdrop });
            }
            if (go.GetComponent<Mask>() != null) clip = clip is { } cc ? Intersect(rect.screenRect, cc) : rect.screenRect;
        }
        foreach (var child in t.Children) Walk(child, path + "/" + child.gameObject.name, clip, list, buttonArea);
    }

    private static bool IsButton(GameObject go) => go.GetComponent<Button>() is { } b && b.enabled || go.GetComponent<Toggle>() is { } tg && tg.enabled;

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectangleF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>What is wrong with the layout: pieces outside the window, and pieces on one another (other than a piece and what it holds).</summary>
    public static List<string> Problems(IReadOnlyList<Region> regions, int width, int height)
    {
        var problems = new List<string>();
        foreach (var r in regions)
            if (!r.Inside(width, height)) problems.Add($"outside the {width}x{height} window: {r}");
        var items = regions.Where(r => !r.Backdrop).ToList();
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var a = items[i];
                var b = items[j];
                if (Related(a.Path, b.Path) || a.SameBox(b) || !a.Overlaps(b)) continue;
                problems.Add($"overlap: {a} and {b}");
            }
        return problems;
    }

    private static bool Related(string a, string b) => a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);
}
