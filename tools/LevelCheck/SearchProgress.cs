namespace Tallyfoss.LevelCheck;

/// <summary>
/// Where a search stands: its stage, the throw it is looking for (1-based) of the most it looks for in this pass,
/// the trials played of the most it may play, and the most bottles a throw has downed so far.
/// </summary>
public sealed record SearchProgress(string Stage, int Throw, int Throws, int Trials, int Budget, int BestDown)
{
    public const string Settling = "settling", Searching = "searching", Sampling = "sampling", Done = "done";
}
