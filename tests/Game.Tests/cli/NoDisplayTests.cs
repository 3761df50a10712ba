/*
 * Checks the no-display rule at two levels. The first test calls Program.HasDisplay with a
 * dictionary standing in for the environment; the second starts the built game as a child process
 * with no display named and reads its exit code, its stderr and what it left in a temporary data
 * folder.
 */
using System.Diagnostics;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>A window run where there is no display to show it on.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(":1", null, null, true)]
    [InlineData(null, "wayland-0", null, true)]
    [InlineData("", "", "x11", false)]
    [InlineData(null, null, "offscreen", true)] // asked for on purpose: frames go to a render target
    public void ADisplayIsNamedOrADriverThatNeedsNoneIsAskedFor(string? display, string? wayland, string? driver, bool has)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        // A name mapped to null reads like an unset variable, while the row of empty strings shows
        // that a variable set to nothing names no display either.
        Assert.Equal(has, Program.HasDisplay(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public async Task WithoutADisplayTheGameSaysSoNamesHeadlessAndExitsWithTwo()
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-nodisplay").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet",
                $"\"{Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll")}\" --scene MainMenu --until 2 --data-dir \"{Path.Combine(dir, "data")}\" --state-dir \"{Path.Combine(dir, "state")}\"")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // A child process inherits this one's environment, so a desktop session or a driver
            // set for the test run would otherwise give the game a display and it would play
            // instead of refusing.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("SDL_VIDEODRIVER");
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var game = Process.Start(psi)!;
            var errRead = game.StandardError.ReadToEndAsync();
            using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            // Kill(true) ends the whole process tree, so nothing is left using the folder that the
            // finally block deletes.
            try { await game.WaitForExitAsync(guard.Token); }
            catch (OperationCanceledException) { game.Kill(true); Assert.Fail("the game ran on without a display"); }
            var err = await errRead;
            Assert.Equal(2, game.ExitCode);
            Assert.Contains("DISPLAY", err);
            Assert.Contains("--headless", err);
            // nothing was started: no settings written, no log opened
            Assert.False(File.Exists(Path.Combine(dir, "data", "settings.json")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
