namespace Tallyfoss.Game;

/// <summary>
/// The skin store as the advertising component pays it: implement this on the store component and
/// the coins video pays through it (found in the scene by <see cref="VideoRewardTargets"/>).
/// </summary>
public interface IStoreVideoReward
{
    /// <summary>The store's video offer (its reward panel) is open.</summary>
    bool IsRewardPanelOpen { get; }

    /// <summary>A store video has been watched to the end: pay its coins.</summary>
    void onRewardVideoSuccess();

    /// <summary>Shows the stored coin balance on the store's counter (done once when the adverts start).</summary>
    void SetCoinsCount(int coins);
}
