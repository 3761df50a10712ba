/*
 * Sends key presses through a MenuFixture and checks where the UI system's focus goes and how it
 * is drawn. Both tests bring a screen up, let it settle for some simulated seconds, then call Tap
 * repeatedly and read the focus after each key. One opens an end-of-level or pause panel and also
 * compares ball counts and coins before and after; the other walks the menus and their popups.
 * AssertRing draws the interface into a FakePainter and must run while something has the focus.
 */
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.UI;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// The keyboard on the real screens: an open panel keeps the focus among its own buttons (nothing behind it
/// is pressed by a key), and whatever has the focus has a ring round it that the player can see.
/// </summary>
public class FocusTests
{
    /// <summary>
    /// Shared by every tap; Tap leaves it with no key down, so one tap never carries a key into the
    /// next.
    /// </summary>
    private static readonly InputFrame s_keys = new();

    /// <summary>
    /// Runs two frames, one with the key down and one with it up, so that two Tabs in a row arrive
    /// as two presses and not as one key held.
    /// </summary>
    private static void Tap(MenuFixture f, Keys key)
    {
        s_keys.KeysDown.Add(key);
        Input.BeginFrame(s_keys);
        f.Frames(1);
        s_keys.KeysDown.Clear();
        Input.BeginFrame(s_keys);
        f.Frames(1);
    }

    /// <summary>The ring drawn round the focused control: around its bounds, in both colours, a few pixels wide.</summary>
    private static void AssertRing(UiSystem ui, string where)
    {
        var focused = ui.focused;
        Assert.True(focused != null, $"{where}: Tab gave nothing the focus");
        var painter = new FakePainter();
        ui.Draw(painter);
        Assert.True(ui.focusRing != null, $"{where}: no focus ring round '{focused!.gameObject.Path}'");
        var ring = ui.focusRing!.Value;
        var bounds = ui.focusedBounds;
        Assert.True(ring.x < bounds.x && ring.y < bounds.y && ring.xMax > bounds.xMax && ring.yMax > bounds.yMax, $"{where}: the ring {ring} does not go round {bounds}");
        Assert.True(ring.x <= bounds.x - 4, $"{where}: the ring is thinner than four pixels");
        // drawn last, over everything, with the light band outside the dark one
        var last = painter.Sprites.TakeLast(8).ToList();
        // Eight or more sprites drawn after the ring would push it out of this tail and fail the
        // check.
        Assert.Contains(last, s => s.tint == ui.focusRingLight);
        Assert.Contains(last, s => s.tint == ui.focusRingDark);
    }

    [Theory]
    [InlineData("won")]
    [InlineData("failed")]
    [InlineData("paused")]
    public void WhileAPanelIsOpenTheKeysStayInsideItAndSpendNothing(string panel)
    {
        using var f = new MenuFixture(realGameplay: true);
        // A balance above zero, so that a key that spends coins has something to take and shows up
        // in the last assertion.
        f.Settings.SetInt("coins", 1000);
        Global.CurrentLeveltoPlay = 0;
        f.Load("GamePlay_W0_0");
        var gm = GameManager.Instance!;
        for (int i = 0; i < 600 && gm.gameState != GameState.Playing; i++) f.Frames(1);
        // A copy, because comparing the static counts with themselves at the end would pass
        // whatever had changed.
        var counts = GameManager.ballCounts.ToArray();
        string path;
        switch (panel)
        {
            case "won": gm.ShowNewLevelComplete(); path = "Gameplay/UI/LevelComplete"; break;
            case "failed": gm.OnGameFail(); path = "Gameplay/UI/LevelFailed"; break;
            default: Assert.True(f.Press("Gameplay/UI/HUD/InGameButtons/PauseButton")); path = "Gameplay/UI/PausePanel"; break;
        }
        f.Seconds(4f);
        int coins = f.Settings.GetInt("coins", -1); // a win has paid its coins by now
        var ui = f.Ui;
        var seen = new HashSet<string>();
        for (int i = 0; i < 12; i++)
        {
            // Keys 2, 5, 8 and 11 are Right and the other eight are Tab, so both ways of moving
            // the focus are tried.
            Tap(f, i % 3 == 2 ? Keys.Right : Keys.Tab);
            var focused = ui.focused;
            Assert.True(focused != null, $"{panel}: key {i} left nothing focused");
            // The added slash accepts only objects below the panel, not a sibling whose name
            // merely starts the same.
            Assert.True(focused!.gameObject.Path.StartsWith(path + "/", StringComparison.Ordinal), $"{panel}: the focus went to '{focused.gameObject.Path}' behind the panel");
            seen.Add(focused.gameObject.Path);
            if (i == 0) AssertRing(ui, panel);
        }
        // A focus stuck on one button would pass the path check each time, so at least two
        // different controls must be reached.
        Assert.True(seen.Count >= 2, $"{panel}: the keys reach only {string.Join(", ", seen)}");
        Tap(f, Keys.Enter);
        Assert.Equal(counts, GameManager.ballCounts);
        Assert.Equal(coins, f.Settings.GetInt("coins", -1));
    }

    /// <summary>
    /// The third value is the root path the popup's controls live under, which differs from the
    /// opener's: "Canvas/Settings" opens "Settings". With nulls the bare screen is tested and the
    /// path check is skipped.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.MainMenu, null, null)]
    [InlineData(GameScenes.MainMenu, "Canvas/Buttons/Store", "Store")]
    [InlineData(GameScenes.MainMenu, "Canvas/Settings", "Settings")]
    [InlineData(GameScenes.LevelSelection, "Canvas/WorldPage/Wheel", "SpinPopup")]
    public void EveryScreenShowsARingRoundTheFocusedControl(string scene, string? opener, string? opened)
    {
        using var f = new MenuFixture();
        f.Load(scene);
        f.Seconds(1.5f);
        if (opener != null)
        {
            Assert.True(f.Press(opener), $"{opener} did not take a press");
            f.Seconds(1f);
        }
        for (int i = 0; i < 3; i++)
        {
            Tap(f, Keys.Tab);
            AssertRing(f.Ui, opener ?? scene);
            if (opened != null)
                Assert.True(f.Ui.focused!.gameObject.Path.StartsWith(opened + "/", StringComparison.Ordinal), $"the focus left {opened} for '{f.Ui.focused.gameObject.Path}'");
        }
    }
}
