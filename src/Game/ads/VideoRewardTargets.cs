using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Where a watched store or wheel video is paid. By default the first active component of the
/// scene that implements <see cref="IStoreVideoReward"/> or <see cref="IWheelVideoReward"/>; a screen
/// that keeps its store elsewhere can replace the finder. While nothing answers, the video pays
/// nothing and that is logged once per kind.
/// </summary>
public static class VideoRewardTargets
{
    public static Func<IStoreVideoReward?> FindStore { get => GameRun.Current.findStore; set => GameRun.Current.findStore = value; }

    public static Func<IWheelVideoReward?> FindWheel { get => GameRun.Current.findWheel; set => GameRun.Current.findWheel = value; }

    private static HashSet<string> s_missingLogged => GameRun.Current.missingRewardLogged;

    internal static void Missing(string what)
    {
        if (s_missingLogged.Add(what)) Log.Info($"rewarded video: no {what} in this scene to pay; nothing is paid");
    }

    /// <summary>Back to the scene finders (tests).</summary>
    public static void Reset()
    {
        FindStore = () => EngineObject.FindObjectOfType<IStoreVideoReward>();
        FindWheel = () => EngineObject.FindObjectOfType<IWheelVideoReward>();
        s_missingLogged.Clear();
    }
}
