using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The named interface effects of the menus, played through the sound-effect manager (which holds
/// the global mute). 
/// </summary>
public static class MenuSounds
{
    public const string ClickEffect = "Click2";

    /// <summary>Plays a named effect once (the sound-effect manager; tests may replace it).</summary>
    public static Action<string>? PlayEffect { get; set; } = SoundEffectManager.PlayEffect;

    /// <summary>True while the global mute is on (the sound-effect manager; tests may replace it).</summary>
    public static Func<bool>? IsMuted { get; set; } = SoundEffectManager.IsMuted;

    /// <summary>The last effects asked for, newest last (for tests and the state dump).</summary>
    public static List<string> Played { get; } = new();

    public static bool Muted => IsMuted?.Invoke() ?? false;

    /// <summary>The menu click ("Click2"), unless sound is muted.</summary>
    public static void Click() => Play(ClickEffect);

    public static void Play(string effect)
    {
        if (Muted) return;
        if (Played.Count >= 64) Played.RemoveAt(0);
        Played.Add(effect);
        try { PlayEffect?.Invoke(effect); }
        catch (Exception e) { Log.Exception(e, "sound effect " + effect); }
    }
}
