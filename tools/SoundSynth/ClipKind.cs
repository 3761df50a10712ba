namespace Tallyfoss.SoundSynth;

public enum ClipKind
{
    /// <summary>One-shot effect: mono 16-bit WAV at 44.1 kHz.</summary>
    Effect,

    /// <summary>Music loop: stereo, stored as OGG Vorbis.</summary>
    Music,
}
