using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine.Tests.UI;

/// <summary>An engine with the interface system, a canvas and a pointer driven by hand.</summary>
public sealed class UiKit : IDisposable
{
    public EngineFixture F { get; } = new();
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public UiKit(int width = 1280, int height = 720)
    {
        Input.SetScreenSize(width, height);
        Ui = UiSystem.Install(F.Runtime, drawOverlay: false);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A widget object with a rectangle centred at (x, y) of the canvas centre, w × h design pixels.</summary>
    public GameObject Widget(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var r = go.AddComponent<UiRect>();
        r.sizeDelta = new Vector2(w, h);
        r.anchoredPosition = new Vector2(x, y);
        return go;
    }

    public Button Button(string name, float x, float y, float w = 100, float h = 50, Transform? parent = null)
    {
        var go = Widget(name, x, y, w, h, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Screen point of a canvas point (canvas centre is the origin).</summary>
    public Vector2 At(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    /// <summary>One frame with the pointer at a screen point.</summary>
    public void Frame(Vector2 pointer, bool held, params Keys[] keys)
    {
        var frame = new InputFrame { MousePosition = pointer, LeftButton = held };
        foreach (var k in keys) frame.KeysDown.Add(k);
        Input.BeginFrame(frame);
        F.Frames(1);
    }

    /// <summary>Presses at one point, optionally moves, releases at the last point.</summary>
    public void Tap(params Vector2[] path)
    {
        Frame(path[0], false);
        foreach (var p in path) Frame(p, true);
        Frame(path[^1], false);
    }

    public void Keys(params Keys[] keys)
    {
        Frame(Vector2.Zero, false, keys);
        Frame(Vector2.Zero, false);
    }

    public FakePainter Draw()
    {
        var p = new FakePainter();
        Ui.Draw(p);
        return p;
    }

    public void Dispose()
    {
        Ui.Dispose();
        F.Dispose();
        Input.SetScreenSize(1280, 720);
    }
}
