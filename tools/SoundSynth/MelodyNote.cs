namespace Tallyfoss.SoundSynth;

/// <summary>A lead note: where it starts (bar, step), how many steps it lasts, and its scale degree.</summary>
public readonly record struct MelodyNote(int Bar, int Step, int Steps, int Degree);
