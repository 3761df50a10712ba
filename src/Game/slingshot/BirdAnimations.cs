/*
 * Start gathers the particle effects below this object and publishes the instance on the current
 * GameRun, through which PlayAnimations can be reached.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The throw effects: every particle effect under this object bursts once per throw.</summary>
public class BirdAnimations : Behaviour
{
    public static BirdAnimations? Instance { get => GameRun.Current.birdAnimations; set => GameRun.Current.birdAnimations = value; }

    public ParticleEffect[] anims = Array.Empty<ParticleEffect>();

    protected override void Start()
    {
        Instance = this;
        // Inactive children are included; effects added after Start are not picked up.
        anims = GetComponentsInChildren<ParticleEffect>(true);
    }

    public void PlayAnimations()
    {
        foreach (var a in anims)
        {
            // Skips entries that are gone.
            if (a == null) continue;
            a.enableEmission = true;
            a.Emit(1);
        }
    }
}
