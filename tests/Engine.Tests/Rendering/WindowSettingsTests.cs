/*
 * Checks how the window's size and mode are saved, read back, combined with start options and
 * fitted to a screen. Saving and loading go through a temporary folder private to each test, while
 * Resolve and FitScreen are tested as plain calculations.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Rendering;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tallyfoss-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void SizeAndModeSurviveARunAndOptionsWin()
    {
        // Nothing has created the folder yet, so Save has to do it.
        new WindowSettings(1600, 900, true).Save(_dir);
        var remembered = WindowSettings.Load(_dir);
        Assert.Equal(new WindowSettings(1600, 900, true), remembered);
        Assert.Equal(new WindowSettings(1600, 900, true), WindowSettings.Resolve(new WindowOptions(), remembered));
        // Options win field by field: width 800 replaces 1600, while the unset height keeps 900.
        // An explicit false must differ from unset, or the remembered full screen would stay on.
        Assert.Equal(new WindowSettings(800, 900, false), WindowSettings.Resolve(new WindowOptions { Width = 800, Fullscreen = false }, remembered));
        Assert.Equal(new WindowSettings(1280, 720, false), WindowSettings.Resolve(new WindowOptions(), null));
    }

    /// <summary>
    /// The second row is valid JSON, but 3×2 is too small to accept as a window, so it counts as
    /// broken too.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"width\": 3, \"height\": 2}")]
    [InlineData("[]")]
    public void ABrokenFileIsLoggedAndIgnored(string text)
    {
        using var fx = new EngineFixture();
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowSettings.FileName), text);
        Assert.Null(WindowSettings.Load(_dir));
        Assert.Single(fx.Errors);
        Assert.Contains("window.json", fx.Errors[0]);
    }

    /// <summary>
    /// The smaller of the two ratios decides. For 1920×1080 on 1400×800 that is 1400/1920, giving a
    /// height of 787.5, cut to 787. On 600×300 the fit would be 533×300, so the smallest window,
    /// 640×360, applies instead.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: as asked
    [InlineData(1920, 1080, 1400, 800, 1400, 787)]   // too wide: shrunk by width, same shape
    [InlineData(1200, 1600, 1920, 1080, 810, 1080)]  // too tall: shrunk by height
    [InlineData(3840, 2160, 800, 480, 800, 450)]
    [InlineData(1280, 720, 600, 300, 640, 360)]      // never below the smallest window
    [InlineData(1280, 720, 0, 0, 1280, 720)]         // screen unknown: as asked
    public void AWindowLargerThanTheScreenIsShrunkToFitKeepingItsShape(int w, int h, int sw, int sh, int ew, int eh)
        => Assert.Equal((ew, eh), WindowSettings.FitScreen(w, h, sw, sh, 640, 360));
}
