using System.Text.Json.Serialization;

namespace Tallyfoss.LevelCheck;

/// <summary>What the checker found for one level.</summary>
public sealed class LevelResult
{
    public int World { get; set; }

    /// <summary>1-based level number (the file's LL).</summary>
    public int Number { get; set; }

    public string Name { get; set; } = "";
    public int BallCount { get; set; }
    public bool Winnable { get; set; }

    /// <summary>Fewest thrown balls that won; 0 when no win was found.</summary>
    public int FewestBalls { get; set; }

    public int BestStars { get; set; }
    public double Seconds { get; set; }

    /// <summary>CPU time of the check (its process's, while it ran).</summary>
    public double CpuSeconds { get; set; }
    public int Trials { get; set; }
    public int RandomSamples { get; set; }
    public int RandomWins { get; set; }
    public string? WinScriptPath { get; set; }

    /// <summary>The saved winning script still won: nothing was searched and the script was left as it is.</summary>
    public bool Verified { get; set; }

    /// <summary>Seconds this check took (for a verified level the replay; <see cref="Seconds"/> keeps the search that found the script).</summary>
    public double CheckSeconds { get; set; }
    public string? Error { get; set; }

    [JsonIgnore]
    public double RandomWinFraction => RandomSamples > 0 ? (double)RandomWins / RandomSamples : 0;
}
