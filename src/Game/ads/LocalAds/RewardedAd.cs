namespace Tallyfoss.Game.LocalAds;

/// <summary>A video that grants a reward when watched to its end; a skip grants nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string adUnitId) : base(adUnitId, AdFormat.Rewarded) { }

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal void Earned()
    {
        AdNetwork.Record(this, "earned");
        AdNetwork.RaiseOnWorker(() => OnUserEarnedReward?.Invoke(this, new Reward()));
    }
}
