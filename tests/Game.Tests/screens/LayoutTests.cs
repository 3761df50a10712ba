using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.screens;

/// <summary>
/// Every screen laid out at window sizes from the smallest to 4K, wide and tall: each piece of
/// the interface inside the window, and none on another.
/// </summary>
public class LayoutTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 640, 360 }, { 900, 800 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 }, { 720, 1280 }, { 1080, 1920 },
    };

    /// <summary>The screens a player meets, each brought up headless as a player would reach it.</summary>
    public static IEnumerable<(string name, Action<MenuFixture> show)> Screens()
    {
        yield return ("main menu", f => { f.Load(GameScenes.MainMenu); f.Seconds(1); });
        yield return ("world page", f => { f.Load(GameScenes.LevelSelection); f.Seconds(1); });
        yield return ("level page", f =>
        {
            f.Load(GameScenes.LevelSelection);
            f.Seconds(0.5f);
            Assert.True(f.Press("Canvas/WorldPage/WorldsScroll/WorldsContent/w0_card/Button"));
            f.Seconds(1);
        });
        yield return ("level with the hint", f => { PlayLevel(f); });
        yield return ("win panel", f => { PlayLevel(f); GameManager.Instance!.ShowNewLevelComplete(); f.Seconds(3.5f); });
        yield return ("loss panel", f => { PlayLevel(f); GameManager.Instance!.OnGameFail(); f.Seconds(3.5f); });
        yield return ("pause panel", f => { PlayLevel(f); GameManager.Instance!.pause(); f.Seconds(1); });
    }

    private static void PlayLevel(MenuFixture f)
    {
        Global.CurrentLeveltoPlay = 0;
        f.Load("GamePlay_W0_0");
        f.Seconds(2);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenFitsTheWindowWithNothingOnAnythingElse(int width, int height)
    {
        var problems = new List<string>();
        foreach (var (name, show) in Screens())
        {
            using var f = new MenuFixture();
            Input.SetScreenSize(width, height);
            show(f);
            var regions = ScreenRegions.Collect();
            Assert.True(regions.Count > 3, $"{name}: hardly anything on the screen");
            problems.AddRange(ScreenRegions.Problems(regions, width, height).Select(p => name + ": " + p));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
