namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// The full-screen advert on screen and its clock (unscaled game time, so it runs the same headless
/// and in the window). An interstitial may be closed after a few seconds; a video plays to its end,
/// earns its reward, and may then be closed; a skip before the end closes it unpaid. Left alone,
/// every advert closes by itself.
/// </summary>
public sealed class AdPresentation
{
    private readonly AdNetworkSettings _s;
    private bool _ended;

    internal AdPresentation(FullScreenAd ad, AdNetworkSettings settings)
    {
        Ad = ad;
        _s = settings;
    }

    public FullScreenAd Ad { get; }

    public AdFormat Format => Ad.Format;

    /// <summary>Seconds on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The video has played to its end and paid.</summary>
    public bool Earned { get; private set; }

    public float VideoSeconds => Math.Max(0.1f, _s.videoSeconds);

    /// <summary>Whole seconds left of the video, for the countdown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0f, VideoSeconds - Elapsed));

    public bool CanClose => Format switch
    {
        AdFormat.Rewarded => Earned,
        AdFormat.AppOpen => Elapsed >= _s.appOpenCloseAfter,
        _ => Elapsed >= _s.interstitialCloseAfter,
    };

    public bool CanSkip => Format == AdFormat.Rewarded && !Earned;

    private float AutoCloseAt => Format switch
    {
        AdFormat.Rewarded => VideoSeconds + Math.Max(0f, _s.videoEndCardSeconds),
        AdFormat.AppOpen => Math.Max(_s.appOpenCloseAfter, _s.appOpenAutoClose),
        _ => Math.Max(_s.interstitialCloseAfter, _s.interstitialAutoClose),
    };

    internal void Tick(float dt)
    {
        if (_ended) return;
        Elapsed += Math.Max(0f, dt);
        if (Format == AdFormat.Rewarded && !Earned && Elapsed + 1e-4f >= VideoSeconds)
        {
            Earned = true;
            ((RewardedAd)Ad).Earned();
        }
        if (Elapsed + 1e-4f >= AutoCloseAt) End();
    }

    /// <summary>The close button: true when the advert closed.</summary>
    public bool Close()
    {
        if (_ended || !CanClose) return false;
        End();
        return true;
    }

    /// <summary>The skip button of a video: closes it without the reward.</summary>
    public bool Skip()
    {
        if (_ended || !CanSkip) return false;
        AdNetwork.Record(Ad, "skipped at " + Elapsed.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s");
        End();
        return true;
    }

    private void End()
    {
        _ended = true;
        AdNetwork.End(this);
    }
}
