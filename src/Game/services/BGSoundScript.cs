using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Keeps one background-sound object alive across scene loads; later copies remove themselves.</summary>
public class BGSoundScript : Behaviour
{
    public static BGSoundScript? instance { get => GameRun.Current.music; set => GameRun.Current.music = value; }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
