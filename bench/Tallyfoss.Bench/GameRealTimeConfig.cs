using BenchmarkDotNet.Configs;

namespace Tallyfoss.Bench;

/// <summary>Adds the real-time factor column to the default columns.</summary>
public sealed class GameRealTimeConfig : ManualConfig
{
    public GameRealTimeConfig() => AddColumn(new GameRealTimeColumn());
}
