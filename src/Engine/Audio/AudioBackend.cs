using Microsoft.Xna.Framework.Audio;

namespace Tallyfoss.Engine;

/// <summary>
/// Whether sounds really play. Off by default (headless: sources only record what they would
/// play); the window host switches it on. With no sound device the first use fails, one line
/// is logged and the game goes on silently.
/// </summary>
public static class AudioBackend
{
    private static bool s_failed;

    /// <summary>Set by the window host to play through OpenAL.</summary>
    public static bool Enabled { get; set; }

    /// <summary>True while sounds can reach a device.</summary>
    public static bool Available => Enabled && !s_failed;

    /// <summary>Master volume 0..1 for everything played.</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Volume 0..1 of the sources marked as music (<see cref="AudioSource.music"/>), over the master volume.</summary>
    public static float MusicVolume { get; set; } = 1f;

    /// <summary>Volume 0..1 of every other source, over the master volume.</summary>
    public static float EffectsVolume { get; set; } = 1f;

    /// <summary>The volume a source plays at: its own, its channel's and the master volume.</summary>
    public static float VolumeOf(bool music, float own) => Math.Clamp(own * (music ? MusicVolume : EffectsVolume) * MasterVolume, 0f, 1f);

    internal static void Fail(Exception e)
    {
        if (s_failed) return;
        s_failed = true;
        Log.Warning($"sound: no audio device ({e.GetType().Name}: {e.Message}): the game runs silently");
    }

    /// <summary>Calls into the sound library, turning a missing device into silence.</summary>
    internal static bool Try(Action action)
    {
        if (!Available) return false;
        try { action(); return true; }
        catch (NoAudioHardwareException e) { Fail(e); return false; }
        catch (TypeInitializationException e) when (e.InnerException is NoAudioHardwareException or DllNotFoundException) { Fail(e.InnerException!); return false; }
        catch (DllNotFoundException e) { Fail(e); return false; }
    }

    internal static void ResetForTests() => s_failed = false;
}
