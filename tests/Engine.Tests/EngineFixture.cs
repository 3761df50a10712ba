using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests;

/// <summary>A fresh runtime with an empty active scene, stepped by hand.</summary>
public sealed class EngineFixture : IDisposable
{
    public Runtime Runtime { get; }
    public SteppedClock Clock { get; } = new();
    public List<string> Errors { get; } = new();
    private readonly Action<LogLevel, string> _sink;

    public EngineFixture()
    {
        Runtime = new Runtime(Clock);
        Input.Reset();
        Runtime.Scenes.LoadEmpty("Test");
        _sink = (level, line) => { if (level != LogLevel.Info) Errors.Add(line); };
        Log.LineWritten += _sink;
        Log.ToStandardError = false;
    }

    /// <summary>Runs frames of one fixed step each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(Time.fixedDeltaTime);
            Runtime.RunFrame(Time.fixedDeltaTime);
        }
    }

    /// <summary>Runs frames until that much game time has passed.</summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Time.fixedDeltaTime));

    public void Dispose()
    {
        Log.LineWritten -= _sink;
        Runtime.Shutdown();
    }
}
