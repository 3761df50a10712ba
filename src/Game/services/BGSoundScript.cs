using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Keeps one background-sound object alive across scene loads; later copies remove themselves.</summary>
public class BGSoundScript : Behaviour
{
    public static BGSoundScript? instance;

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
