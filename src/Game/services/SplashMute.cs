using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>Binds the first screen's sound toggle to the stored "sound" setting and the global mute.</summary>
public class SplashMute : Behaviour
{
    public Toggle? Soundbtn;

    protected override void Start()
    {
        if (Soundbtn != null) Soundbtn.isOn = StoredSettings.GetInt("sound", 1) != 0;
    }

    /// <summary>The toggle's change notification.</summary>
    public void MuteAudios(Toggle t)
    {
        if (t != null && t.isOn)
        {
            StoredSettings.SetInt("sound", 1);
            SoundEffectManager.Mute(false);
        }
        else
        {
            StoredSettings.SetInt("sound", 0);
            SoundEffectManager.Mute(true);
        }
        if (!SoundEffectManager.IsMuted()) SoundEffectManager.PlayEffect(SoundEffectManager.Click);
    }
}
