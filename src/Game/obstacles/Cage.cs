using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>A cage that opens, once, when every one of its keys has been collected.</summary>
public class Cage : Behaviour
{
    public GameObject[] Key = Array.Empty<GameObject>();
    public bool taskdone;
    public int k;
    public bool keyscollected;

    /// <summary>A key counts as collected once its sprite is off (or it is gone altogether).</summary>
    private static bool Collected(GameObject? key)
    {
        if (!key) return true;
        var sr = key!.GetComponent<SpriteRenderer>();
        return sr == null || !sr.enabled;
    }

    public void checkCageOpen()
    {
        foreach (var key in Key)
            if (Collected(key)) k++;
        keyscollected = k == Key.Length;
        callCage();
        k = 0;
    }

    public void callCage()
    {
        if (!keyscollected || taskdone) return;
        taskdone = true;
        GetComponent<Animation>()?.Play();
        if (!SoundEffectManager.IsMuted()) SoundsHandler.Instance?.PlaySource1Clip(2, 0);
    }
}
