using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>A button's rectangle in window pixels (y down from the top).</summary>
public readonly record struct Spot(int X, int Y, int Width, int Height)
{
    public (int x, int y) Centre => (X + Width / 2, Y + Height / 2);

    /// <summary>A point inside, by fractions of the width and height (for sampling the face beside its label).</summary>
    public (int x, int y) At(float fx, float fy) => (X + (int)(Width * fx), Y + (int)(Height * fy));
}

/// <summary>
/// Where the menu and pause buttons are at 1280×720, laid out by the interface code from the
/// scene files (headless, as a press would find them), so the window tests click what the
/// layout says rather than numbers copied from a picture.
/// </summary>
public sealed class MenuSpots
{
    public const string Play = "Canvas/Play";
    public const string Title = "Canvas/Title";
    public const string Share = "Canvas/Share";
    public const string WorldBack = "Canvas/WorldPage/Back";
    public const string LevelBack = "Canvas/LevelPage0/Back";
    public const string WorldCard0 = "Canvas/WorldPage/WorldsScroll/WorldsContent/w0_card/Button";
    public const string Level1Face = "Canvas/LevelPage0/LevelsScroll/Levels/Level_(1)/face";
    public const string PauseButton = "Gameplay/UI/HUD/InGameButtons/PauseButton";
    public const string ReplayButton = "Gameplay/UI/HUD/InGameButtons/ReplayButton";
    public const string LevelBadge = "Gameplay/UI/HUD/LevelBadge";
    /// <summary>The OK button of the first level's hint (up from the level's start).</summary>
    public const string HintOk = "Gameplay/UI/HUD/Tutorial/OkButton";
    public const string PauseResume = "Gameplay/UI/PausePanel/Panel/ResumeButton";
    public const string PauseBack = "Gameplay/UI/PausePanel/Panel/BackButton";

    private readonly Dictionary<string, Spot> _spots = new();

    public Spot this[string path] => _spots.TryGetValue(path, out var s) ? s : throw new KeyNotFoundException(path);

    public static MenuSpots Measure()
    {
        var spots = new MenuSpots();
        using var state = ProcessState.Hold(); // laid out here, in the process the headless tests share
        using var f = new MenuFixture();
        void Take(string path)
        {
            var r = f.Find(path).GetComponent<UiRect>()!.screenRect; // origin bottom-left
            spots._spots[path] = new Spot((int)MathF.Round(r.x), (int)MathF.Round(GameWindow.Height - r.yMax), (int)MathF.Round(r.width), (int)MathF.Round(r.height));
        }
        f.Load(GameScenes.MainMenu);
        f.Seconds(1);
        Take(Play);
        Take(Title);
        Take(Share);
        f.Load(GameScenes.LevelSelection);
        f.Seconds(1);
        Take(WorldCard0);
        Take(WorldBack);
        Assert.True(f.Press(WorldCard0), "the first world's card did not take a press");
        f.Seconds(1);
        Take(Level1Face);
        Take(LevelBack);
        f.Load("GamePlay_W0_0");
        f.Seconds(1);
        Take(PauseButton);
        Take(ReplayButton);
        Take(LevelBadge);
        Take(HintOk);
        Assert.True(f.Press(PauseButton), "the pause button did not take a press");
        f.Seconds(1);
        Take(PauseResume);
        Take(PauseBack);
        return spots;
    }
}
