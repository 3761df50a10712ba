using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>The settings screen used with the mouse in the real window: the language and the music volume change at once.</summary>
[Collection(nameof(SettingsWindowTests))]
public sealed class SettingsWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public SettingsWindowTests(XServer x) => _x = x;

    private const string Open = "Canvas/Settings";
    private const string Play = "Canvas/Play";
    private const string Title = "Settings/Panel/Title";
    private const string Back = "Settings/Panel/Back";
    private const string NextLanguage = "Settings/Panel/Language/Next";
    private const string MusicSlider = "Settings/Panel/MusicVolume/Slider";

    /// <summary>Where the controls are at 1280×720, laid out headless by the interface code.</summary>
    private static Dictionary<string, Spot> Measure()
    {
        var spots = new Dictionary<string, Spot>();
        GameSettings.ResetForNewRun();
        using var state = ProcessState.Hold(); // laid out here, in the process the headless tests share
        using var f = new MenuFixture();
        void Take(string path)
        {
            var r = f.Find(path).GetComponent<UiRect>()!.screenRect;
            spots[path] = new Spot((int)MathF.Round(r.x), (int)MathF.Round(GameWindow.Height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
        }
        f.Load(GameScenes.MainMenu);
        f.Seconds(1);
        Take(Open);
        Take(Play);
        Assert.True(f.Press(Open));
        f.Frames(2);
        foreach (var p in new[] { Title, Back, NextLanguage, MusicSlider }) Take(p);
        SettingsScreen.Current?.Close();
        f.Frames(1);
        return spots;
    }

    private static bool Green(SKColor c) => c.Green - c.Red > 40 && c.Green - c.Blue > 30;

    private static Func<SKBitmap, bool> Shows((int x, int y) p, Func<SKColor, bool> colour) => s => GameWindow.Share(s, p.x, p.y, 4, colour) >= 0.8;

    /// <summary>How many sampled pixels of a spot differ between two frames.</summary>
    private static double Changed(SKBitmap a, SKBitmap b, Spot s)
    {
        // Returns a share from 0 to 1, sampling every second pixel both ways. A pixel counts as
        // changed when its three channel differences add up to more than 60, so 15 + 20 + 25 does
        // not count. An empty spot gives 0.
        int n = 0, diff = 0;
        for (int y = s.Y; y < s.Y + s.Height; y += 2)
            for (int x = s.X; x < s.X + s.Width; x += 2)
            {
                n++;
                SKColor p = GameWindow.At(a, x, y), q = GameWindow.At(b, x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) diff++;
            }
        return n == 0 ? 0 : (double)diff / n;
    }

    [Fact]
    public void TheLanguageAndTheMusicVolumeChangeAtOnceFromTheMouse()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var m = Measure();
        using var game = GameWindow.Start(_x, xdotool, "--scene MainMenu --until 600 --no-ads --language English");

        game.WaitFor(Shows(m[Play].At(0.08f, 0.5f), Green), "the main menu's Play button").Dispose();
        var settingsShown = Shows(m[Back].At(0.1f, 0.5f), Green);
        game.Click(m[Open].Centre);
        using var english = game.WaitSteady(settingsShown, "the settings screen's Back button");

        // a click at a third of the slider's track sets the music to about a third (in English: Arabic lays the row out the other way)
        var track = m[MusicSlider];
        game.Click((track.X + track.Width / 3, track.Y + track.Height / 2)); // the window saw the press and the release

        game.Click(m[NextLanguage].Centre);
        using var arabic = game.WaitFor(s => Changed(english, s, m[Title]) > 0.05, "the settings title in the next language");

        var dump = game.Quit();
        var inForce = dump["settingsInForce"]!;
        Assert.Equal("Arabic", (string?)inForce["language"]);
        Assert.Equal("Arabic", (string?)dump["settings"]!["language"]);
        int stored = (int)dump["settings"]!["musicVolume"]!;
        Assert.InRange(stored, 25, 42);
        Assert.Equal(stored / 100.0, (double)inForce["musicChannel"]!, 3);
        Assert.Equal(0.55 * stored / 100.0, (double)inForce["musicSourceVolume"]!, 3);
        game.Passed();
    }
}
