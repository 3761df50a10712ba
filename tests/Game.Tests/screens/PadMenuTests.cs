using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>The menus with a gamepad only: the stick and d-pad move the focus, A presses, B goes back.</summary>
public class PadMenuTests
{
    /// <summary>A pad whose state the test sets; the host reads it each frame as it would a real one.</summary>
    private sealed class TestPad : IGamePad
    {
        public readonly GamePadFrame State = new();

        public void Read(GamePadFrame into) => into.CopyFrom(State);
    }

    private static void Tap(HeadlessHost host, TestPad pad, PadButton b)
    {
        pad.State.Buttons.Add(b);
        host.Frame();
        pad.State.Buttons.Remove(b);
        host.Frame();
    }

    [Fact]
    public void TheMainMenuIsPlayedWithThePadAlone()
    {
        using var f = new MenuFixture();
        var pad = new TestPad();
        var host = new HeadlessHost(f.Runtime, f.Clock) { Pad = pad };
        f.Load(GameScenes.MainMenu);
        for (int i = 0; i < 3; i++) host.Frame();

        // A with nothing in focus shows where the focus is and presses nothing
        Assert.Null(f.Ui.focused);
        Tap(host, pad, PadButton.A);
        var first = f.Ui.focused;
        Assert.NotNull(first);
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
        Assert.False(GameObject.Find("Canvas/ExitPanel")?.activeInHierarchy ?? false);

        // the stick moves the focus once per push, as an arrow key does
        var from = first!;
        Selectable? moved = null;
        var back = PadButton.DPadUp;
        foreach (var (dir, opposite) in new[] { (new Vector2(0, -1), PadButton.DPadUp), (new Vector2(0, 1), PadButton.DPadDown), (new Vector2(1, 0), PadButton.DPadLeft), (new Vector2(-1, 0), PadButton.DPadRight) })
        {
            back = opposite;
            pad.State.Stick = dir * 0.9f;
            host.Frame();
            moved = f.Ui.focused;
            for (int i = 0; i < 10; i++) host.Frame();
            Assert.Same(moved, f.Ui.focused); // held, it stays
            pad.State.Stick = Vector2.Zero;
            host.Frame();
            if (!ReferenceEquals(moved, from)) break;
        }
        Assert.NotSame(from, moved);
        Assert.NotNull(moved);

        // the d-pad is the arrows: back the way the stick came, the focus leaves the control it went to
        Tap(host, pad, back);
        Assert.NotSame(moved, f.Ui.focused);

        // B is Escape: the menu asks to quit, B again cancels
        Tap(host, pad, PadButton.B);

        Assert.True(f.Find("Canvas/ExitPanel").activeSelf);
        Tap(host, pad, PadButton.B);
        Assert.False(GameObject.Find("Canvas/ExitPanel")?.activeInHierarchy ?? false);
        Assert.False(f.Runtime.QuitRequested);

        // A presses the control in focus
        f.Ui.SetFocus(f.Component<Button>("Canvas/Play"));
        Tap(host, pad, PadButton.A);
        Assert.Equal(GameScenes.LevelSelection, f.ActiveScene);
        Assert.Empty(f.Errors);
    }
}
