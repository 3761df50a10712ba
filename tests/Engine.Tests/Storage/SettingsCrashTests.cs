/*
 * Starts SettingsWriter as a separate process again and again on one folder, kills it after a
 * random delay and checks that the settings file left behind is whole. After each kill
 * CompleteRoundOnDisk reads the file and returns the round it holds, which may not be lower than
 * the one before. The folder is kept between kills, so a new writer starts from what the last one
 * left.
 */
using System.Diagnostics;
using System.Text.Json;
using Tallyfoss.Engine.Storage;
using Tallyfoss.SettingsWriter;
using Xunit.Abstractions;

namespace Tallyfoss.Engine.Tests.Storage;

public class SettingsCrashTests(ITestOutputHelper output)
{
    private const int Kills = 30;

    [Fact]
    public async Task Killing_the_writer_at_any_moment_leaves_a_complete_settings_file()
    {
        using var dir = new TempDirectory();
        string writer = Path.Combine(AppContext.BaseDirectory, "SettingsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        int seed = Environment.TickCount;
        var random = new Random(seed);
        // The seed goes to the output and into the failure messages, so that a failing series of
        // delays can be run again.
        output.WriteLine($"seed {seed}");
        int lastRound = 0;

        for (int kill = 1; kill <= Kills; kill++)
        {
            string context = $"kill {kill}, seed {seed}";
            var start = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { writer, dir.Path },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start) ?? throw new InvalidOperationException("writer did not start");
            string? started = null;
            try
            {
                // The delay before the kill counts from this first line, so a slow process start
                // does not use it up. After 20 seconds without a line, started stays null and the
                // check below fails the test.
                started = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            }
            catch (TimeoutException)
            {
            }
            if (started != "started")
            {
                // Killed before its errors are read, since ReadToEnd returns only once the stream
                // is closed.
                process.Kill();
                Assert.Fail($"writer never started ({context}): {process.StandardError.ReadToEnd()}");
            }

            // The upper bound of Next is exclusive, so the wait is 20 to 200 ms.
            await Task.Delay(random.Next(20, 201));
            if (process.HasExited)
            {
                Assert.Fail($"writer stopped by itself ({context}): {await process.StandardError.ReadToEndAsync()}");
            }
            process.Kill();
            await process.WaitForExitAsync();
            // The writer prints a warning when it finds an unreadable file on start.
            Assert.Equal("", await process.StandardError.ReadToEndAsync());

            int round = CompleteRoundOnDisk(dir, context);
            Assert.True(round >= lastRound, $"round went back from {lastRound} to {round} ({context})");
            lastRound = round;
        }

        output.WriteLine($"last round on disk: {lastRound}");
        Assert.True(lastRound > Kills, $"the writer saved only {lastRound} rounds: the kills tested too little");
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.Contains(".corrupt-"));
    }

    // Checks that the file holds every value of exactly one round and returns that round.
    private static int CompleteRoundOnDisk(TempDirectory dir, string context)
    {
        string file = dir.File(SettingsStore.FileName);
        if (!File.Exists(file))
        {
            return 0; // killed before its first save
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = document.RootElement;
        int round = root.GetProperty(WriterPattern.RoundKey).GetInt32();
        // One number and one text for each k, plus the round itself: a missing or extra property
        // fails here.
        Assert.Equal(2 * WriterPattern.KeyCount + 1, root.EnumerateObject().Count());
        for (int k = 0; k < WriterPattern.KeyCount; k++)
        {
            // The expected values are computed from the round found in the file itself, so values
            // left from a different round show up as a mismatch.
            Assert.True(WriterPattern.IntValue(round, k) == root.GetProperty(WriterPattern.IntKey(k)).GetInt32(),
                $"{WriterPattern.IntKey(k)} is not from round {round} ({context})");
            Assert.True(WriterPattern.TextValue(round, k) == root.GetProperty(WriterPattern.TextKey(k)).GetString(),
                $"{WriterPattern.TextKey(k)} is not from round {round} ({context})");
        }

        var warnings = new List<string>();
        // Valid JSON is not enough: the store must also load the file and report the same round
        // without a warning.
        Assert.Equal(round, new SettingsStore(dir.Path, warnings.Add).GetInt(WriterPattern.RoundKey));
        Assert.Empty(warnings);
        return round;
    }
}
