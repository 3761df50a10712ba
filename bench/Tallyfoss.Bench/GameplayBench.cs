using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.Bench;

/// <summary>
/// Headless play of one level as the command line's headless run does it: the level's gameplay
/// scene loaded from content, three scripted throws (press on the ball, drag back-left, release)
/// five seconds apart, and <see cref="GameSeconds"/> of game time on the fixed step. The
/// "x real time" column is game seconds simulated per wall-clock second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GameRealTimeConfig))]
public class GameplayBench
{
    public const double GameSeconds = 16;

    [Params(0, 1, 2)]
    public int Level { get; set; }

    private Runtime? _runtime;
    private SteppedClock? _clock;
    private string _folder = "";
    private LaunchOptions _options = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tallyfoss-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _options = new LaunchOptions { Headless = true, World = 0, Level = Level, Seed = 1, DataDir = Path.Combine(_folder, "data"), StateDir = Path.Combine(_folder, "state") };
        _clock = new SteppedClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
        _runtime = GameLauncher.Boot(_options, _clock);
        Log.ToStandardError = false;
        var problem = GameLauncher.Validate(_options, _runtime.Scenes.Source!);
        if (problem != null) throw new InvalidOperationException(problem);
        // one run outside the measurement: level 0's first throw is the one that wins it
        var state = Play();
        if (Level == 0 && state != GameState.Won) throw new InvalidOperationException($"level 0 ended {state}: the scripted throw no longer wins it");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Shutdown();
        Log.CloseFile();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Script steps start at the current game time: the clock keeps running across reloads.</summary>
    private static InputScript Throws(double t0)
    {
        var text = new StringBuilder();
        void Step(double t, string action, float x, float y) => text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{t0 + t:0.###} {action} {x} {y}"));
        for (int i = 0; i < 3; i++)
        {
            double t = 1 + 5 * i;
            Step(t, "down", -5.6f, -1.0f);
            Step(t + 0.1, "move", -5.9f, -1.1f);
            Step(t + 0.2, "move", -6.3f, -1.25f);
            Step(t + 0.3, "move", -6.7f, -1.4f);
            Step(t + 0.4, "move", -6.9f, -1.45f);
            Step(t + 0.6, "up", -6.9f, -1.45f);
        }
        return InputScript.Parse(text.ToString(), "throws");
    }

    [Benchmark]
    public GameState Play()
    {
        var runtime = _runtime!;
        runtime.Scenes.LoadNow(GameLauncher.StartScene(_options, runtime.Scenes.Source!));
        double t0 = Time.timeAsDouble;
        var host = new HeadlessHost(runtime, _clock!) { Script = Throws(t0) };
        host.Run(t0 + GameSeconds);
        return GameManager.Instance ? GameManager.Instance!.gameState : GameState.Playing;
    }
}
