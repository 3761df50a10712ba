/*
 * Checks the analytics events a level sends, in order, and how AnalyticsRecorder keeps them.
 * Events are read from the recorder's in-memory list, rendered to text by Line, and also from the
 * file it writes in the directory given to Open. The recorder is opened before a level loads, so
 * that the start events are caught. Clearing the list between phases lets each assertion name just
 * that phase's events.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.services;

public class AnalyticsTests
{
    /// <summary>
    /// Renders a record as sink, name and comma-joined key=value pairs, such as "analytics
    /// level_start level=W0_L3". The invariant culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    private static string Line(AnalyticsRecord e)
        => e.sink + " " + e.name + (e.parameters.Count == 0 ? "" : " " + string.Join(",", e.parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))));

    [Fact]
    public void AStartAWinAndALossSendTheCatalogueNamesAndParameters()
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-events").FullName;
        try
        {
            using var f = new GameFixture();
            AnalyticsRecorder.Open(dir);
            var gm = f.Load(level: 3);
            f.Frames(1);
            // The long fraction is the float 0.4 widened to double. The rendered text hides the
            // parameter's type, hence the separate type check below.
            Assert.Equal(new[]
            {
                "analytics progress percent=0.4000000059604645",
                "analytics level_start level=W0_L3",
                "engine 0 3- Started  LEVEL=3",
            }, AnalyticsRecorder.Events.Select(Line));
            Assert.IsType<double>(AnalyticsRecorder.Events[0].parameters["percent"]);

            AnalyticsRecorder.Clear();
            f.Throw(new Vector2(1.5f, 0));
            f.DropBottles();
            f.Until(() => gm.gameOverPanel!.activeSelf, what: "win");
            // Only the seconds part is used, so 65 seconds count as 5. The level loaded as 3
            // appears as L4 in the duration event but as 3 in the others.
            int seconds = (int)(Time.utcNow - gm.SessionStart).TotalSeconds % 60;
            Assert.Equal(new[]
            {
                "analytics 3_Level_Completed",
                "engine 0 3- Finish  LEVEL=3",
                "analytics S1_L4_SD_" + GameManager.DurationBucket(seconds),
            }, AnalyticsRecorder.Events.Select(Line));

            // a won level stays won: the loss is played on the level started again
            gm = f.Load(level: 3);
            f.Frames(1);
            AnalyticsRecorder.Clear();
            seconds = (int)(Time.utcNow - gm.SessionStart).TotalSeconds % 60;
            gm.OnGameFail();
            gm.OnGameFail(); // a level fails once
            Assert.Equal(new[]
            {
                "analytics 3_Level_Failed",
                "analytics Failed 3=0",
                "analytics S1_L4_SD_" + GameManager.DurationBucket(seconds),
                "engine 0 3- Failed  LEVEL=3",
            }, AnalyticsRecorder.Events.Select(Line));
            // In "Failed 3=0" the event name is "Failed"; the level number is the parameter's key
            // and 0 its value, stored as a long.
            Assert.IsType<long>(AnalyticsRecorder.Events[1].parameters["3"]);

            // the file holds one object per line: time, sink, name, parameters
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsRecorder.FileName));
            // Start, win, second start and loss. Clear empties only the list in memory, so the
            // file still holds all 13 events, including the second start's three that were never
            // asserted.
            Assert.Equal(3 + 3 + 3 + 4, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("analytics", first.RootElement.GetProperty("sink").GetString());
            Assert.Equal("progress", first.RootElement.GetProperty("name").GetString());
            Assert.Equal(0.4000000059604645, first.RootElement.GetProperty("parameters").GetProperty("percent").GetDouble());
            Assert.True(first.RootElement.GetProperty("time").ValueKind == JsonValueKind.Number);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Upper bounds are inclusive: 10 stays in Lessthan10 and 11 moves on. The test itself takes
    /// the remainder, so 75 reaches DurationBucket as 15.
    /// </summary>
    [Theory]
    [InlineData(65, "Lessthan10")]
    [InlineData(10, "Lessthan10")]
    [InlineData(11, "Grt10Less20")]
    [InlineData(75, "Grt10Less20")]
    [InlineData(21, "Grt20Less30")]
    [InlineData(40, "Grt30Less40")]
    [InlineData(50, "Grt40Less50")]
    [InlineData(59, "Grt50")]
    public void TheDurationBucketUsesOnlyTheSecondsPart(int elapsed, string bucket)
        => Assert.Equal(bucket, GameManager.DurationBucket(elapsed % 60));

    [Fact]
    public void AnUnwritableEventFileNeverStopsTheGame()
    {
        using var f = new GameFixture();
        // GetTempFileName creates the file, so the path exists but cannot serve as a directory.
        // Open must not throw, and both events must still reach the list in memory.
        var file = Path.GetTempFileName(); // a file where the directory should be
        try
        {
            AnalyticsRecorder.Open(file);
            MobileAnalytics.LogEvent("a");
            MobileAnalytics.LogEvent("b", "n", 2);
            Assert.Equal(new[] { "a", "b" }, AnalyticsRecorder.Events.Select(e => e.name));
            Assert.Single(f.Errors, e => e.Contains("kept in memory only")); // said once, not per event
        }
        finally { File.Delete(file); }
    }
}
