using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Rendering;

/// <summary>A strip kept free at the bottom of the window: the framed view is drawn above it, and points map both ways through the same view.</summary>
public class CameraInsetTests
{
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 0.2f)]
    [InlineData(720, 1280, 0.1f)]
    public void TheFramedViewFillsTheWindowAboveTheStrip(int width, int height, float inset)
    {
        using var f = new EngineFixture();
        Input.SetScreenSize(width, height);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transform.position = new Vector3(3, 1, -10);
        cam.bottomInset = inset;
        float hh = cam.EffectiveHalfHeight, hw = cam.EffectiveHalfWidth;

        var top = cam.WorldToScreenPoint(new Vector3(3, 1 + hh, 0));
        var bottomLeft = cam.WorldToScreenPoint(new Vector3(3 - hw, 1 - hh, 0));
        Assert.Equal(height, top.Y, 0.01f);
        Assert.Equal(inset * height, bottomLeft.Y, 0.01f);
        // narrower by the same share, kept in the middle
        Assert.Equal(width * inset / 2, bottomLeft.X, 0.01f);

        var screen = new Vector3(width * 0.3f, height * 0.05f, 0);
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen));
        Assert.Equal(screen.X, back.X, 0.01f);
        Assert.Equal(screen.Y, back.Y, 0.01f);
        // what is drawn is what the whole window shows
        var view = cam.ViewRect;
        var corner = cam.ScreenToWorldPoint(Vector3.Zero);
        Assert.Equal((view.x, view.y), (corner.X, corner.Y));
        Assert.Equal(height / (float)width, view.height / view.width, 0.001f);
    }

    [Fact]
    public void WithoutAnInsetPointsMapBitForBitAsTheFramedViewAlone()
    {
        // saved winning scripts aim through this mapping: a rounding difference of one bit changes a throw
        using var f = new EngineFixture();
        Input.SetScreenSize(1280, 720);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.transform.position = new Vector3(1.37f, 1.4f, -10);
        var p = cam.transform.position;
        float hh = cam.EffectiveHalfHeight, hw = cam.EffectiveHalfWidth;
        var screen = new Vector3(333.3f, 211.7f, 0);
        var world = cam.ScreenToWorldPoint(screen);
        Assert.Equal(p.X + (screen.X / 1280 * 2f - 1f) * hw, world.X);
        Assert.Equal(p.Y + (screen.Y / 720 * 2f - 1f) * hh, world.Y);
        var back = cam.WorldToScreenPoint(new Vector3(-5.6f, -1f, 0));
        Assert.Equal(((-5.6f - p.X) / hw + 1f) * 0.5f * 1280, back.X);
        Assert.Equal(((-1f - p.Y) / hh + 1f) * 0.5f * 720, back.Y);
    }
}
