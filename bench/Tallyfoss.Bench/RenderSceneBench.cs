using BenchmarkDotNet.Attributes;
using Tallyfoss.Engine;
using Tallyfoss.WindowDemo;

namespace Tallyfoss.Bench;

/// <summary>
/// The engine loop over the busy demo scene (500 moving sprites with interpolation bookkeeping,
/// 50 line strips, 4 particle effects, 20 texts): CPU time and garbage per frame without the
/// GPU. The drawn figures come from the window demo: <c>Tallyfoss.WindowDemo --scene Busy --stats 2</c>.
/// </summary>
[MemoryDiagnoser]
public class RenderSceneBench
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        _runtime = new Runtime(new SteppedClock());
        _runtime.Scenes.Source = DemoScene.Source();
        _runtime.Scenes.LoadNow("Busy");
        for (int i = 0; i < 120; i++) _runtime.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Shutdown();

    [Benchmark]
    public void BusyFrame() => _runtime.RunFrame(1f / 60f);
}
