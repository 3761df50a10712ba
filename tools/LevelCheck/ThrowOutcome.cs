namespace Tallyfoss.LevelCheck;

/// <summary>What one more throw after a known prefix did. A clean win still reads Won when its replay ends.</summary>
public sealed record ThrowOutcome(string Script, int Throws, bool Won, bool Clean, int Stars, int BottlesDown, double Disturbance, double EndTime)
{
    /// <summary>Rank of a throw that has not won: bottles down first, then how much it shook the rest.</summary>
    public double Score => BottlesDown + 0.2 * Math.Min(Disturbance, 4.9);
}
