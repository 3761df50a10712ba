using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The remote-parameters holder of the first scene: survives scene loads, a later duplicate removes itself at once.</summary>
public class RemoteConfiguration : Behaviour
{
    public static RemoteConfiguration? instance { get => GameRun.Current.remoteConfiguration; set => GameRun.Current.remoteConfiguration = value; }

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

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
