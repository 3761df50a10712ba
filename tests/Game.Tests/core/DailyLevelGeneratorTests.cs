using System.Globalization;
using System.Text.Json.Nodes;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// The daily level comes from the date alone: the same date gives the same file whatever the machine's language,
/// different dates give different levels, each file is a valid level inside the play area, harder later in the
/// week, and the proof offers the first candidate that passes it.
/// </summary>
public class DailyLevelGeneratorTests
{
    /// <summary>Every fifth day of four years (each weekday many times), and the turn of a year and a leap day.</summary>
    public static IEnumerable<DateOnly> Sample()
    {
        for (var d = new DateOnly(2026, 12, 30); d < new DateOnly(2030, 12, 31); d = d.AddDays(5)) yield return d;
        yield return new DateOnly(2028, 2, 29);
        yield return new DateOnly(2031, 1, 1);
    }

    private static string Objects(string file) => JsonNode.Parse(file)!["objects"]!.ToJsonString();

    [Fact]
    public void TheSameDateGivesTheSameFileAndOtherDatesOtherLevels()
    {
        var seen = new Dictionary<string, DateOnly>();
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var date in Sample())
            {
                CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
                var first = DailyLevelGenerator.Generate(date);
                // a machine in another language (decimal commas, other digits, Turkish casing) writes the same bytes
                foreach (var culture in new[] { "de-DE", "ar-SA", "tr-TR", "fa-IR" })
                {
                    CultureInfo.CurrentCulture = new CultureInfo(culture);
                    Assert.Equal(first, DailyLevelGenerator.Generate(date));
                }
                Assert.NotEqual(first, DailyLevelGenerator.Generate(date, candidate: 1));
                CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
                var objects = Objects(first);
                if (seen.TryGetValue(objects, out var other)) Assert.Fail($"{DailyLevels.DayName(date)} builds the same level as {DailyLevels.DayName(other)}:\n{first}");
                seen[objects] = date;
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void EachLevelIsValidInsideThePlayAreaAndHarderLaterInTheWeek()
    {
        var kinds = LevelKinds.Load();
        var pieces = new double[7];
        var balls = new double[7];
        var days = new int[7];
        foreach (var date in Sample())
            for (int k = 0; k < 3; k++)
            {
                var text = DailyLevelGenerator.Generate(date, k);
                var level = LevelFile.Parse(text, $"daily {date} candidate {k}", kinds);
                Assert.InRange(level.BallCount, 4, 5);
                foreach (var o in JsonNode.Parse(text)!["objects"]!.AsArray())
                {
                    var p = o!["position"]!.AsArray();
                    float x = p[0]!.GetValue<float>(), y = p[1]!.GetValue<float>();
                    Assert.InRange(x, DailyLevelGenerator.Left, DailyLevelGenerator.Right);
                    Assert.InRange(y, DailyLevelGenerator.Ground, DailyLevelGenerator.Top);
                }
                if (k != 0) continue;
                int d = DailyLevelGenerator.Difficulty(date);
                pieces[d] += level.Objects.Count;
                balls[d] += level.BallCount;
                days[d]++;
            }
        Assert.Equal(0, DailyLevelGenerator.Difficulty(new DateOnly(2027, 1, 4))); // a Monday
        Assert.Equal(6, DailyLevelGenerator.Difficulty(new DateOnly(2027, 1, 10))); // a Sunday
        double Mean(double[] v, int d) => v[d] / days[d];
        Assert.True(Mean(pieces, 6) > Mean(pieces, 3) && Mean(pieces, 3) > Mean(pieces, 0),
            $"pieces by weekday: {string.Join(", ", Enumerable.Range(0, 7).Select(d => Mean(pieces, d).ToString("0.0", CultureInfo.InvariantCulture)))}");
        Assert.True(Mean(balls, 6) > Mean(balls, 0));
        // only the pieces of worlds opened: the seaside's gliding guard once it is open, never on a fresh install
        static bool Guarded(string file) => file.Contains("\"kind\": \"mover\"", StringComparison.Ordinal);
        Assert.DoesNotContain(Sample(), d => Guarded(DailyLevelGenerator.Generate(d, 0, 1)));
        var guarded = Sample().Where(d => Guarded(DailyLevelGenerator.Generate(d, 0, 2))).ToList();
        Assert.NotEmpty(guarded);
        Assert.All(guarded, d => Assert.True(DailyLevelGenerator.Difficulty(d) >= 2, $"{DailyLevels.DayName(d)}: a guard early in the week"));
        foreach (var d in guarded.Take(5)) LevelFile.Parse(DailyLevelGenerator.Generate(d, 0, 2), "guarded", kinds);
        // a fresh install wears the meadow's look; with more worlds open the look varies but stays among them
        Assert.All(Sample(), d => Assert.Equal(0, DailyLevelGenerator.LookWorld(d, 1)));
        Assert.All(Sample(), d => Assert.InRange(DailyLevelGenerator.LookWorld(d, 3), 0, 2));
        Assert.True(Sample().Select(d => DailyLevelGenerator.LookWorld(d, 5)).Distinct().Count() == 5);
    }

    [Fact]
    public void TheProofOffersTheFirstCandidateThatPassesAndTheGameFindsIt()
    {
        var folder = Directory.CreateTempSubdirectory("tallyfoss-daily").FullName;
        var dataPath = Engine.Application.persistentDataPath;
        try
        {
            var date = new DateOnly(2027, 1, 10);
            var outcome = DailyProof.Prove(date, 1, folder);
            Assert.True(outcome.Proven, string.Join("; ", outcome.Rejected));
            // the candidates before the one offered each failed for a stated reason, and the one offered is the generator's
            Assert.Equal(outcome.Candidate, outcome.Rejected.Count);
            Assert.Equal(DailyLevelGenerator.Generate(date, outcome.Candidate), File.ReadAllText(outcome.Path!));
            Assert.True(outcome.Result!.Winnable && outcome.Result.BestStars == 3);
            Assert.True(File.Exists(Path.ChangeExtension(outcome.Path, null) + ".win.txt"));
            Assert.Empty(Directory.GetDirectories(folder));

            // the game reads the proof from its data folder's daily/: a file changed by hand is not offered
            Directory.CreateDirectory(Path.Combine(folder, "game", "daily"));
            Engine.Application.persistentDataPath = Path.Combine(folder, "game");
            foreach (var f in Directory.GetFiles(folder)) File.Copy(f, Path.Combine(folder, "game", "daily", Path.GetFileName(f)));
            Assert.NotNull(DailyLevels.Proven(date, 1));
            Assert.Null(DailyLevels.Proven(date, 2));
            File.AppendAllText(Path.Combine(folder, "game", "daily", "2027-01-10.json"), " ");
            Assert.Null(DailyLevels.Proven(date, 1));
        }
        finally
        {
            LevelRun.CleanScratch();
            Engine.Application.persistentDataPath = dataPath;
            Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
            Directory.Delete(folder, true);
        }
    }
}
