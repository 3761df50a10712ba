using System.Globalization;
using SkiaSharp;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Game.Tests.EndToEnd;

/// <summary>
/// Today's daily level (the clock fixed with --now) played in the real window from the world page's card: the card
/// says "preparing…" until the child process has proven the day, then "Play"; a click opens the level, the throw of
/// the winning script the proof saved wins it, and the streak of yesterday's win rises by one. The captures are kept
/// in TALLYFOSS_DAILY_CAPTURES when that names a folder (to look at them).
/// </summary>
[Collection(nameof(DailyWindowTests))]
public sealed class DailyWindowTests : IClassFixture<XServer>
{
    private readonly XServer _x;

    public DailyWindowTests(XServer x) => _x = x;

    private static readonly DateOnly Today = new(2027, 1, 6);

    // the card: 660 × 86 at the bottom right, 24 px in and 100 px up (clear of My levels and Create); "Play" in green at its right
    private const int CardX = GameWindow.Width - 24 - 330, CardY = GameWindow.Height - 100 - 43;
    private static readonly (int x, int y) Status = (CardX + 252, CardY);

    private static bool PlayGreen(SKColor c) => c.Green - c.Red > 50 && c.Green - c.Blue > 40 && c.Green < 170;

    private static bool CardCream(SKColor c) => c.Red > 235 && c.Green > 225 && c.Blue > 200;

    private static bool CardShows(SKBitmap s) => GameWindow.Share(s, CardX - 120, CardY - 20, 6, CardCream) > 0.8;

    private static bool Ready(SKBitmap s) => CardShows(s) && GameWindow.Share(s, Status.x, Status.y, 26, PlayGreen) > 0.04;

    private static bool Ball(SKColor c) => c.Red > 150 && c.Red - c.Green > 70 && c.Red - c.Blue > 70;

    private static void Keep(SKBitmap shot, string name)
    {
        var folder = Environment.GetEnvironmentVariable("TALLYFOSS_DAILY_CAPTURES");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        using var data = shot.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name), data.ToArray());
    }

    [Fact]
    public void TodaysLevelIsPlayedFromTheCardAndWonAndTheStreakRises()
    {
        if (!GameWindow.CanRun(_x, out var xdotool)) return;
        var yesterday = Today.AddDays(-1).DayNumber.ToString(CultureInfo.InvariantCulture);
        var settings = $"{{ \"{DailyProgress.LastWonKey}\": {yesterday}, \"{DailyProgress.StreakKey}\": 4, \"{DailyProgress.PaidDayKey}\": {yesterday} }}";
        using var game = GameWindow.Start(_x, xdotool, $"--scene LevelSelection --now {DailyLevels.DayName(Today)}T09:00:00Z --until 600 --no-ads", settingsJson: settings);

        // the first capture may still show "preparing…": the proof runs beside the frame loop
        using (var first = game.WaitFor(CardShows, "the daily card on the world page")) Keep(first, Ready(first) ? "card-first-ready.png" : "card-preparing.png");
        using (var ready = game.WaitFor(Ready, "the daily card ready to play", 3 * GameWindow.Guard)) Keep(ready, "card-ready.png");

        var win = Path.Combine(game.Folder, "data", "daily", DailyLevels.DayName(Today) + ".win.txt");
        Assert.True(File.Exists(win), "the proof saved no winning script");
        var steps = File.ReadAllLines(win).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToList();
        (float x, float y) At(string action)
        {
            var s = steps.First(p => p[1] == action);
            return (float.Parse(s[2], CultureInfo.InvariantCulture), float.Parse(s[3], CultureInfo.InvariantCulture));
        }
        Assert.True(steps.Count(s => s[1] == "up") == 1, "the winning script throws more than once:\n" + File.ReadAllText(win));

        game.Click(Status);
        var ball = CoreLoopWindowTests.Screen(At("down").x, At("down").y);
        using (var level = game.WaitFor(s => GameWindow.Share(s, ball.x, ball.y, 10, Ball) > 0.5, "the daily level with the ball on the slingshot"))
            Keep(level, "level.png");
        var pull = CoreLoopWindowTests.Screen(At("up").x, At("up").y);
        bool won = false;
        for (int attempt = 0; attempt < 2 && !won; attempt++)
        {
            game.Drag(ball.x, ball.y, pull.x - ball.x, pull.y - ball.y);
            won = game.Sees(CoreLoopWindowTests.LevelComplete, GameWindow.Guard);
        }
        if (won) game.WaitGameTime(game.GameTime() + 4, "the stars and coins of the win");
        if (won && game.Capture() is { } end) { Keep(end, "level-won.png"); end.Dispose(); }
        var dump = game.Quit();
        Assert.True(won, $"the script's throw did not win the daily level (pictures in {game.Folder}):\n{game.Output}");
        Assert.Equal(DailyScene.Name, (string?)dump["scene"]!["name"]);
        var stored = dump["settings"]!;
        Assert.Equal(5, stored[DailyProgress.StreakKey]!.GetValue<int>());
        Assert.Equal(Today.DayNumber, stored[DailyProgress.LastWonKey]!.GetValue<int>());
        Assert.Equal(100 * stored[DailyProgress.BestStarsKey]!.GetValue<int>(), stored["coins"]!.GetValue<int>());
        game.Passed();
    }
}
