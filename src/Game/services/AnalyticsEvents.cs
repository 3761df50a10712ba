using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The analytics holder of the first scene: survives scene loads, a later duplicate removes itself at once.</summary>
public class AnalyticsEvents : Behaviour
{
    public static AnalyticsEvents? instance { get => GameRun.Current.analytics; set => GameRun.Current.analytics = value; }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
