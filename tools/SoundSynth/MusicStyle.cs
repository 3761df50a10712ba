namespace Tallyfoss.SoundSynth;

/// <summary>Arrangement of a loop: which instruments play which part.</summary>
public enum MusicStyle
{
    Meadow,
    Seaside,
    Desert,
    Snow,
    NightCity,
    Menu,
}
