namespace Tallyfoss.Game.LocalAds;

/// <summary>What a rewarded video grants once watched to the end.</summary>
public sealed class Reward : EventArgs
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}
