/*
 * Turns BenchmarkDotNet's mean time for a case into a speed factor for the summary table; both
 * GetValue overloads end in the same calculation.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tallyfoss.Bench;

/// <summary>Game seconds simulated per wall-clock second: <see cref="GameplayBench.GameSeconds"/> over the mean time of one play.</summary>
public sealed class GameRealTimeColumn : IColumn
{
    public string Id => nameof(GameRealTimeColumn);
    public string ColumnName => "x real time";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Game seconds simulated per wall-clock second";

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    /// <summary>
    /// The style is not consulted, so the factor is rounded to a whole number whatever units the
    /// table uses.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean; // nanoseconds
        // A mean of 500,000,000 ns is 0.5 s, which gives twice GameSeconds. A missing report,
        // missing statistics or a zero mean shows a dash.
        return mean is double ns && ns > 0 ? (GameplayBench.GameSeconds / (ns / 1e9)).ToString("0") : "-";
    }
}
