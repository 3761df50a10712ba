/*
 * Drives the real menu scenes with simulated Escape presses and checks that each press goes one
 * step back: quit panel open, then closed, and level page to worlds to main menu.
 */
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

public class EscapeKeyTests
{
    private static void PressEscape(MenuFixture f)
    {
        var down = new InputFrame();
        down.KeysDown.Add(Keys.Escape);
        Input.BeginFrame(down);
        f.Runtime.RunFrame(Time.fixedDeltaTime);
        // The key is released before the further frames, so the next call counts as a new press
        // and not a held key.
        Input.BeginFrame(new InputFrame());
        f.Frames(2);
    }

    [Fact]
    public void EscapeGoesBackAsTheShownBackButtonWould()
    {
        using var f = new MenuFixture();
        f.Load(GameScenes.MainMenu);
        f.Frames(2);
        PressEscape(f);
        Assert.True(f.Find("Canvas/ExitPanel").activeSelf);   // Esc on the menu asks to quit
        PressEscape(f);
        // The fixture's Find throws when no active object matches, so a closed panel is looked up
        // directly and a null result counts as closed.
        Assert.False(GameObject.Find("Canvas/ExitPanel")?.activeInHierarchy ?? false); // and Esc again cancels
        Assert.False(f.Runtime.QuitRequested);

        f.Load(GameScenes.LevelSelection);
        f.Frames(2);
        f.Component<UIPagesHandler>("Pages").ShowPage(1);
        f.Frames(2);
        PressEscape(f);
        Assert.True(f.Find("Canvas/WorldPage").activeInHierarchy); // from a level page back to the worlds
        PressEscape(f);
        Assert.Equal(GameScenes.MainMenu, f.ActiveScene);
    }
}
