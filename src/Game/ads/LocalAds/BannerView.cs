namespace Tallyfoss.Game.LocalAds;

public enum AdPosition { Bottom, Top }

/// <summary>Banner sizes the network knows; the smart banner spans the screen width.</summary>
public enum AdSize { SmartBanner, Banner }

/// <summary>A strip along the screen's edge. A banner shows itself as soon as it has loaded, until hidden.</summary>
public sealed class BannerView : LocalAd
{
    public BannerView(string adUnitId, AdSize size, AdPosition position) : base(adUnitId, AdFormat.Banner)
    {
        Size = size;
        Position = position;
        AdNetwork.Banners.Add(this);
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The banner is meant to be on screen (it is, once loaded).</summary>
    public bool Visible { get; private set; }

    public bool OnScreen => Visible && State == AdSlotState.Loaded;

    // the level asks every frame: only changes are worth a line in the calls
    public void Show()
    {
        if (!Visible) AdNetwork.Record(this, "show");
        Visible = true;
    }

    public void Hide()
    {
        if (Visible) AdNetwork.Record(this, "hide");
        Visible = false;
    }

    protected override void AfterLoaded() => Visible = true;

    public override void Destroy()
    {
        base.Destroy();
        Visible = false;
        AdNetwork.Banners.Remove(this);
    }
}
