namespace Tallyfoss.SoundSynth;

/// <summary>A clip the tool renders: its name (the file stem the scenes refer to) and how to make it.</summary>
public sealed record ClipDefinition(string Name, ClipKind Kind, string Description, Func<float[][]> Render);
