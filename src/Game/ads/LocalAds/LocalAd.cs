namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// What every advert object of the network shares: an ad unit id, a load that answers after the
/// configured delay, and the loaded / failed notifications, raised on a worker thread.
/// </summary>
public abstract class LocalAd
{
    protected LocalAd(string adUnitId, AdFormat format)
    {
        AdUnitId = adUnitId ?? "";
        Format = format;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public AdSlotState State { get; internal set; } = AdSlotState.Empty;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public bool IsLoaded() => State == AdSlotState.Loaded;

    public void LoadAd(AdRequest request)
    {
        if (State is AdSlotState.Destroyed or AdSlotState.Loading or AdSlotState.Showing) return;
        State = AdSlotState.Loading;
        AdNetwork.Record(this, "load");
        AdNetwork.AnswerLoad(this);
    }

    public virtual void Destroy()
    {
        if (State == AdSlotState.Destroyed) return;
        AdNetwork.Record(this, "destroy");
        State = AdSlotState.Destroyed;
    }

    /// <summary>The network's answer to a load, on the frame loop; raises the notification on a worker.</summary>
    internal void FinishLoad(string? failure)
    {
        if (State != AdSlotState.Loading) return;
        State = failure == null ? AdSlotState.Loaded : AdSlotState.Failed;
        AdNetwork.Record(this, failure == null ? "loaded" : "failed: " + failure);
        if (failure == null) AfterLoaded();
        if (failure == null) AdNetwork.RaiseOnWorker(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
        else AdNetwork.RaiseOnWorker(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(failure)));
    }

    protected virtual void AfterLoaded() { }

    public override string ToString() => Format + " " + AdUnitId + " (" + State + ")";
}
