using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.UI;

public class UiDrawTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.6f, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 1.7f, 1f)] // clamped
    public void FilledImagePassesItsFillToThePainter(FillMethod method, float amount, float drawn)
    {
        using var kit = new UiKit();
        var img = kit.Widget("Bar", 0, 0, 200, 20).AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        img.fillOrigin = 2;
        var call = Assert.Single(kit.Draw().Sprites);
        Assert.Equal(method, call.options.fillMethod);
        Assert.Equal(drawn, call.options.fillAmount, 4);
        Assert.Equal(2, call.options.fillOrigin);
        Assert.Equal(new RectangleF(540, 350, 200, 20), call.rect);

        img.fillAmount = 0;
        Assert.Empty(kit.Draw().Sprites);
    }

    /// <summary>
    /// A black see-through colour over the whole screen is folded into the colours drawn before it (the
    /// light they keep); one that is coloured, smaller than the screen or masked is drawn as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0x38, 1280, 720, 1f, false, 1 - 0x38 / 255f)]
    [InlineData(0, 0, 0, 0x80, 1400, 800, 0.5f, false, 1 - 0x40 / 255f)] // larger than the screen, faded by its group
    [InlineData(40, 0, 0, 0x38, 1280, 720, 1f, false, 1f)] // a red tint is not a dim
    [InlineData(0, 0, 0, 0x38, 1000, 720, 1f, false, 1f)] // not the whole screen
    [InlineData(0, 0, 0, 0x38, 1280, 720, 1f, true, 1f)] // inside a mask
    public void AFullScreenBlackDimIsFoldedIntoTheLightOfWhatIsUnderIt(byte r, byte g, byte b, byte a, float w, float h, float group, bool masked, float light)
    {
        using var kit = new UiKit();
        var parent = kit.Canvas.transform;
        if (masked)
        {
            var clip = kit.Widget("Clip", 0, 0, 1280, 720);
            clip.AddComponent<Image>();
            clip.AddComponent<Mask>();
            parent = clip.transform;
        }
        var dim = kit.Widget("Dim", 0, 0, w, h, parent);
        dim.AddComponent<CanvasGroup>().alpha = group;
        dim.AddComponent<Image>().color = new Color(r, g, b, a);
        var covers = new FrameCovers();
        kit.Ui.CollectCovers(covers);
        Assert.Equal(light, covers.light, 2);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesDownTheTree()
    {
        using var kit = new UiKit();
        var panel = kit.Widget("Panel", 0, 0, 400, 400);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = kit.Widget("Inner", 0, 0, 200, 200, panel.transform);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = inner.AddComponent<Image>();
        img.color = new Color(255, 0, 0, 255);
        var label = kit.Widget("Label", 0, 0, 200, 50, inner.transform).AddComponent<Text>();
        label.text = "Hi";

        var p = kit.Draw();
        Assert.InRange(Assert.Single(p.Sprites).tint.A, 63, 64);
        Assert.InRange(Assert.Single(p.Texts).color.A, 63, 64);

        panel.GetComponent<CanvasGroup>()!.alpha = 0;
        p = kit.Draw();
        Assert.Empty(p.Sprites);
        Assert.Empty(p.Texts);
    }

    [Fact]
    public void TextWrapsAlignsScalesAndIsShapedPerLine()
    {
        using var kit = new UiKit(1920, 1080);
        var text = kit.Widget("T", 0, 0, 100, 100).AddComponent<Text>();
        text.text = "aaaa bbbb cccc";
        text.fontSize = 20; // 10 design px per character in the fake painter: 9 fit in a line
        text.alignment = TextAnchor.UpperLeft;
        Text.TextShaper = s => new string(s.Reverse().ToArray());
        try
        {
            var p = kit.Draw();
            Assert.Equal(new[] { "bbbb aaaa", "cccc" }, p.Texts.Select(t => t.text));
            Assert.All(p.Texts, t => Assert.Equal(30f, t.size)); // 20 design px at scale 1.5
            Assert.Equal(new Vector2(960 - 75, 540 + 75), p.Texts[0].position);
            Assert.Equal(540 + 75 - 30, p.Texts[1].position.Y);
        }
        finally { Text.TextShaper = null; }
    }

    [Fact]
    public void MaskClipsItsChildrenForDrawingAndThePointer()
    {
        using var kit = new UiKit();
        var view = kit.Widget("View", 0, 0, 100, 100);
        view.AddComponent<Image>();
        view.AddComponent<Mask>().showMaskGraphic = false;
        var child = kit.Button("Child", 50, 0, 100, 100, view.transform); // half outside the view
        var p = kit.Draw();
        Assert.Equal(new[] { "push 590,310,100,100", "pop" }, p.Clips);
        Assert.Single(p.Sprites); // the child only; the mask's own image is hidden
        Assert.Null(kit.Ui.ObjectAt(kit.At(70, 0)));
        Assert.Same(child.gameObject, kit.Ui.ObjectAt(kit.At(20, 0)));
        Assert.Same(view, kit.Ui.ObjectAt(kit.At(-20, 0)));
    }

    public static TheoryData<string> TextChanges => new() { "string", "width", "size", "best fit", "shaper", "fonts" };

    /// <summary>A text wraps once and keeps its lines while nothing changes; any change that moves a break is seen on the next draw.</summary>
    [Theory]
    [MemberData(nameof(TextChanges))]
    public void WrappedTextFollowsEveryChangeThatMovesItsBreaks(string change)
    {
        using var kit = new UiKit();
        var text = kit.Widget("T", 0, 0, 100, 100).AddComponent<Text>();
        text.text = "one two three four";
        text.fontSize = 20;
        var painter = new FakePainter();
        string[] Lines(FakePainter p) { p.Texts.Clear(); kit.Ui.Draw(p); return p.Texts.Select(t => t.text).ToArray(); }
        var before = Lines(painter);
        Assert.Equal(new[] { "one two", "three four" }, before);
        Assert.Equal(before, Lines(painter)); // unchanged: the same lines again

        var shaper = Text.TextShaper;
        try
        {
            switch (change)
            {
                case "string": text.text = "one two three four five six"; break;
                case "width": text.GetComponent<UiRect>()!.sizeDelta = new Vector2(200, 100); break;
                case "size": text.fontSize = 10; break;
                case "best fit": text.bestFit = true; text.minSize = 5; text.maxSize = 8; break;
                case "shaper": Text.TextShaper = s => s.ToUpperInvariant(); break;
                case "fonts": painter.Pitch = 0.25f; FontSettings.Changed(); break;
            }
            var after = Lines(painter);
            Assert.NotEqual(before, after);
            Assert.Equal(Lines(new FakePainter { Pitch = painter.Pitch }), after); // as a first draw would wrap it
        }
        finally { Text.TextShaper = shaper; }
    }
}
