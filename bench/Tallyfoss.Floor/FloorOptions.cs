namespace Tallyfoss.Floor;

public sealed class FloorOptions
{
    public FloorMode Mode { get; set; } = FloorMode.Mix;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Wall seconds from the first frame to the exit.</summary>
    public double Seconds { get; set; } = 10;

    /// <summary>Pixels drawn per frame over the window's (the mix's; the game's level play draws about 1.32).</summary>
    public double Overdraw { get; set; } = 1.32;

    /// <summary>Sprite batches per frame (the mix's; the game's level play makes about 48 draw calls).</summary>
    public int DrawCalls { get; set; } = 48;

    public string? DumpPath { get; set; }
}
