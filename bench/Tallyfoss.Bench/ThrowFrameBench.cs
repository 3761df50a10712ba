using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tallyfoss.Engine;

namespace Tallyfoss.Bench;

/// <summary>
/// A warm headless frame of a level while physics works: its saved winning throw flying into the stack and the
/// collapse after it, against the same bodies (copied as the ball leaves the slingshot) stepped in a raw Aether
/// world with the same step and solver settings. A level at rest is no fair measure of the frame against physics:
/// its bodies sleep in both worlds and bare Aether then costs almost nothing. Each iteration opens the level anew
/// and plays it up to the throw outside the measurement; the measured part is the <see cref="Frames"/> frames after.
/// <c>... -- headless-frame --throw [--level 39] [--frames 150]</c> prints the figures without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
// every iteration boots the game anew, and the JIT only tiers the hot methods up after a few hundred of them
[WarmupCount(300)]
[IterationCount(30)]
public class ThrowFrameBench
{
    /// <summary>Three seconds of the fixed step: the ball's flight, the impact and most of the fall.</summary>
    public const int Frames = 150;

    private HeadlessLevel? _level;

    [IterationSetup]
    public void Setup()
    {
        _level?.Dispose();
        _level = HeadlessLevel.OpenAtThrow(0, HeadlessFrameBench.Level);
    }

    [GlobalCleanup]
    public void Cleanup() => _level?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void RawAether()
    {
        var l = _level!;
        for (int i = 0; i < Frames; i++) l.RawStep();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    [InvocationCount(1)]
    public void GameFrame()
    {
        var l = _level!;
        for (int i = 0; i < Frames; i++) l.Frame();
    }

    public static int Run(int level, int frames)
    {
        // the first rounds are the JIT's; the figures are the medians of the rounds after them
        const int WarmUp = 300, Measured = 15;
        var game = new List<double>();
        var raw = new List<double>();
        int bodies = 0, awakeGame = 0, awakeRaw = 0, touchGame = 0, touchRaw = 0;
        for (int round = 0; round < WarmUp + Measured; round++)
        {
            using var l = HeadlessLevel.OpenAtThrow(0, level);
            bodies = l.BodyCount;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) l.Frame();
            double g = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            sw.Restart();
            for (int i = 0; i < frames; i++) l.RawStep();
            double r = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            if (round < WarmUp) continue;
            game.Add(g);
            raw.Add(r);
            (awakeGame, awakeRaw) = (l.AwakeCount, l.RawAwakeCount);
            (touchGame, touchRaw) = l.Touching;
        }
        double gm = FloorApp.Median(game), rm = FloorApp.Median(raw);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless-frame --throw: world 0 level {level + 1}, {frames} frames from its winning throw's release, {bodies} bodies " +
            $"(at the end {awakeGame} awake and {touchGame} contacts touching in the game's world, {awakeRaw} and {touchRaw} in the raw one): " +
            $"game frame {gm:0.0} µs, raw Aether step {rm:0.0} µs, {gm / rm:0.00}x (medians of {Measured} rounds after {WarmUp} warm-up rounds; " +
            $"game {string.Join(" ", game.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}, raw {string.Join(" ", raw.Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}); {FloorApp.Load()}"));
        return 0;
    }
}
