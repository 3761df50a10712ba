using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The global sound switch and the few named interface effects ("Click2"). Every game effect asks
/// <see cref="IsMuted"/> before it plays. The named effects are the content's sound clips by name,
/// played once on a source of their own that survives scene loads.
/// </summary>
public static class SoundEffectManager
{
    /// <summary>The interface click of the menus and the sound toggle.</summary>
    public const string Click = "Click2";

    // the run's (GameRun): the switch, the source of the run's first scene, the clips found by name
    private static bool s_muted { get => GameRun.Current.effectsMuted; set => GameRun.Current.effectsMuted = value; }
    private static AudioSource? s_source { get => GameRun.Current.effectsSource; set => GameRun.Current.effectsSource = value; }
    private static Dictionary<string, AudioClip> s_effects => GameRun.Current.effects;

    /// <summary>Raised when the global mute changes.</summary>
    public static event Action<bool>? MuteChanged;

    /// <summary>Raised for every named effect asked for while sound is on (also when its clip is missing).</summary>
    public static event Action<string>? EffectPlayed;

    public static bool IsMuted() => s_muted;

    public static void Mute(bool mute)
    {
        if (s_muted == mute) return;
        s_muted = mute;
        try { MuteChanged?.Invoke(mute); }
        catch (Exception e) { Log.Caught(e, "mute listener"); }
    }

    /// <summary>
    /// Sets the global mute from the stored "sound" setting (0 is off, missing is on), so the player's
    /// choice holds from the first frame of a run whichever screen it starts on.
    /// </summary>
    public static void ApplyStoredSetting() => Mute(StoredSettings.GetInt("sound", 1) == 0);

    /// <summary>Adds or replaces a named effect.</summary>
    public static void Register(string name, AudioClip clip) => s_effects[name] = clip;

    /// <summary>Plays a named effect once with its default volume and pitch; an unknown name plays nothing.</summary>
    public static void PlayEffect(string name)
    {
        if (s_muted) return;
        try
        {
            EffectPlayed?.Invoke(name);
            if (!s_effects.TryGetValue(name, out var clip))
            {
                clip = Resources.Load<AudioClip>(name)!;
                if (clip == null) { Log.Info("no sound effect named " + name); return; }
                s_effects[name] = clip;
            }
            if (s_source == null)
            {
                var go = new GameObject("SoundEffects");
                EngineObject.DontDestroyOnLoad(go);
                s_source = go.AddComponent<AudioSource>();
            }
            s_source.PlayOneShot(clip);
        }
        catch (Exception e) { Log.Caught(e, "sound effect " + name); }
    }

    /// <summary>Back to the start of a run (tests).</summary>
    public static void Reset()
    {
        s_muted = false;
        s_source = null;
        s_effects.Clear();
    }
}
