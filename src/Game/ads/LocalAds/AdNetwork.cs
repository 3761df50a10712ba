using Tallyfoss.Engine;

namespace Tallyfoss.Game.LocalAds;

/// <summary>
/// The game's own advert network, standing in for a mobile advertising service on the desktop. It
/// answers loads after the configured delay (succeeding or failing by its settings), keeps the one
/// full-screen advert on screen and the banners, and raises every notification on a worker thread,
/// as a real service does: handlers hand their work to <see cref="FrameLoopExecutor"/>. Its clock is
/// the frame loop's unscaled time, so a run behaves the same headless and in the window. While a
/// full-screen advert is on screen the game's own time stands still (physics, timers, the throw).
/// Everything is per runtime: a new runtime starts the network afresh.
/// </summary>
public static class AdNetwork
{
    private const int MaxCalls = 400;

    // the run's (GameRun): a new runtime starts with no advert shown, asked for or pending
    private static AdNetworkSettings? s_settings { get => GameRun.Current.adNetworkSettings; set => GameRun.Current.adNetworkSettings = value; }
    private static List<(double due, LocalAd ad)> s_pending => GameRun.Current.adsPending;
    private static List<string> s_calls => GameRun.Current.adCalls;
    private static bool s_focusLost { get => GameRun.Current.adFocusLost; set => GameRun.Current.adFocusLost = value; }
    private static bool s_focusBack { get => GameRun.Current.adFocusBack; set => GameRun.Current.adFocusBack = value; }

    public static AdNetworkSettings Settings
    {
        get => s_settings ??= AdNetworkSettings.Load();
        set => s_settings = value;
    }

    /// <summary>The full-screen advert on screen, or null.</summary>
    public static AdPresentation? Current { get => GameRun.Current.adOnScreen; private set => GameRun.Current.adOnScreen = value; }

    internal static List<BannerView> Banners => GameRun.Current.banners;

    /// <summary>The banner on screen (the last one shown), or null.</summary>
    public static BannerView? BannerOnScreen
    {
        get
        {
            for (int i = Banners.Count - 1; i >= 0; i--)
                if (Banners[i].OnScreen) return Banners[i];
            return null;
        }
    }

    /// <summary>What was asked of the network, oldest first (the last few hundred), for the state dump.</summary>
    public static IReadOnlyList<string> Calls => s_calls;

    public static IReadOnlyList<string> TestDeviceIds { get => GameRun.Current.testDeviceIds; private set => GameRun.Current.testDeviceIds = value; }

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        EnsureRunning();
        TestDeviceIds = configuration.TestDeviceIds.ToArray();
        Note("request configuration: test devices " + string.Join(",", TestDeviceIds));
    }

    /// <summary>Hooks the network into the current runtime's frame loop once; a new runtime resets it.</summary>
    public static void EnsureRunning()
    {
        var rt = Runtime.TryCurrent;
        if (rt == null || GameRun.Current.adNetworkService != null) return;
        ResetState();
        var service = new Service();
        GameRun.Current.adNetworkService = service;
        rt.Services.Add(service);
        // the level stands still under a full-screen advert and goes on where it was once it closes
        rt.HoldGameTime = static () => Current != null;
    }

    /// <summary>Forgets everything, settings included (tests).</summary>
    public static void Reset()
    {
        ResetState();
        s_settings = null;
        GameRun.Current.adNetworkService = null;
    }

    private static void ResetState()
    {
        s_pending.Clear();
        s_calls.Clear();
        Banners.Clear();
        Current = null;
        s_focusLost = s_focusBack = false;
        TestDeviceIds = Array.Empty<string>();
        FrameLoopExecutor.Clear();
        AppOpenAdManager.Reset();
    }

    internal static void Record(LocalAd ad, string what) => Note(ad.Format + " " + ad.AdUnitId + ": " + what);

    private static void Note(string line)
    {
        if (s_calls.Count >= MaxCalls) s_calls.RemoveRange(0, MaxCalls / 4);
        s_calls.Add(Time.unscaledTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " " + line);
    }

    internal static void AnswerLoad(LocalAd ad)
    {
        EnsureRunning();
        s_pending.Add((Time.unscaledTime + Math.Max(0f, Settings.loadSeconds), ad));
    }

    /// <summary>Why a load of this id fails, or null when it succeeds.</summary>
    public static string? LoadFailure(string adUnitId)
    {
        var s = Settings;
        if (string.IsNullOrEmpty(adUnitId)) return "no ad unit id";
        if (s.failAll || Array.IndexOf(s.failingUnits, adUnitId) >= 0) return "no fill";
        return null;
    }

    /// <summary>Raises a notification on a worker thread and waits for its handlers (which only queue work).</summary>
    internal static void RaiseOnWorker(Action raise)
    {
        try { Task.Run(raise).Wait(); }
        catch (AggregateException e) { Log.Caught(e.InnerException ?? e, "advert notification"); }
    }

    internal static void Present(FullScreenAd ad)
    {
        EnsureRunning();
        Current = new AdPresentation(ad, Settings);
        s_focusLost = true;
    }

    internal static void End(AdPresentation p)
    {
        if (!ReferenceEquals(Current, p)) return;
        Current = null;
        p.Ad.Closed();
        s_focusBack = true;
    }

    private static void Tick(float unscaledDt)
    {
        if (s_pending.Count > 0)
        {
            double now = Time.unscaledTime + 1e-5;
            var due = s_pending.Where(p => p.due <= now).ToList();
            s_pending.RemoveAll(p => p.due <= now);
            foreach (var (_, ad) in due) ad.FinishLoad(LoadFailure(ad.AdUnitId));
        }
        if (s_focusLost)
        {
            // the advert's screen takes the focus from the game, as another app's window would
            s_focusLost = false;
            Runtime.TryCurrent?.SendApplicationFocus(false);
        }
        Current?.Tick(unscaledDt);
        FrameLoopExecutor.Drain();
        if (s_focusBack && Current == null)
        {
            s_focusBack = false;
            Runtime.TryCurrent?.SendApplicationFocus(true);
            FrameLoopExecutor.Drain();
        }
    }

    private sealed class Service : IFrameService
    {
        public void Tick(float dt, float unscaledDt)
        {
            if (!ReferenceEquals(GameRun.Current.adNetworkService, this)) return;
            AdNetwork.Tick(unscaledDt);
        }
    }
}
