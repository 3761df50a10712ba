namespace Tallyfoss.Game.LocalAds;

/// <summary>An advert that covers the screen while shown: interstitials, rewarded videos, app-open adverts.</summary>
public abstract class FullScreenAd : LocalAd
{
    protected FullScreenAd(string adUnitId, AdFormat format) : base(adUnitId, format) { }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>Shows a loaded advert; anything else (not loaded, another advert on screen) fails to show.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            AdNetwork.Record(this, "show refused: not loaded");
            return;
        }
        if (AdNetwork.Current != null)
        {
            AdNetwork.Record(this, "show refused: another advert is on screen");
            AdNetwork.RaiseOnWorker(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("another advert is on screen")));
            return;
        }
        State = AdSlotState.Showing;
        AdNetwork.Record(this, "show");
        AdNetwork.Present(this);
        AdNetwork.RaiseOnWorker(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>The advert left the screen (closed by the viewer, skipped or timed out).</summary>
    internal virtual void Closed()
    {
        if (State == AdSlotState.Showing) State = AdSlotState.Closed;
        AdNetwork.Record(this, "closed");
        AdNetwork.RaiseOnWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
