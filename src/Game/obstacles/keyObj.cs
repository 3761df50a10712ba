using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A key floating in the level; the ball collects it by passing through (see <see cref="Bird"/>).</summary>
public class keyObj : Behaviour
{
    public Cage? myCage;
    public GameObject? ParticleFX;

    public void callkeycageAction()
    {
        if (ParticleFX) Instantiate(ParticleFX!, transform.position, 0f);
        if (myCage) myCage!.checkCageOpen();
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource1Clip(3, 0);
    }
}
