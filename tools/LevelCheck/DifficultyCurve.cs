/*
 * Draws one world's level results as a 1000 by 360 PNG and returns its bytes, leaving it to the
 * caller to store them. The results are first filtered and sorted, then the scales are derived
 * from what is left, and all painting goes through those scales onto one canvas. Later strokes
 * cover earlier ones, so the order of the drawing steps decides what stays visible. Nothing is
 * kept between calls.
 */
using System.Globalization;
using SkiaSharp;
using Tallyfoss.Engine;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// A world's difficulty curve as a picture for its report: per level, a bar for the luck it leaves (the share of
/// random single throws that win it) and a dot for the fewest balls that won it, against the balls it gives.
/// Drawn the same for the same table, so an unchanged world gives the same file.
/// </summary>
public static class DifficultyCurve
{
    /// <summary>
    /// The margins hold text: percentages on the left, ball counts on the right, the title above
    /// and level numbers below. They leave a plot of 888 by 276 pixels.
    /// </summary>
    private const int Width = 1000, Height = 360, Left = 56, Right = 56, Top = 44, Bottom = 40;

    private static readonly SKColor Luck = new(0x7f, 0xb8, 0xe0), Fewest = new(0xd9, 0x5d, 0x39), Given = new(0x99, 0x99, 0x99),
        Ink = new(0x33, 0x33, 0x33), Grid = new(0xe4, 0xe4, 0xe4);

    public static byte[] Png(int world, IReadOnlyList<LevelResult> results)
    {
        // Sorting matters because the lines below join neighbours in this list.
        var levels = results.Where(r => r.Error == null).OrderBy(r => r.Number).ToList();
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var typeface = Typeface();
        using var font = new SKFont(typeface, 13);
        using var title = new SKFont(typeface, 16);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1 };
        using var bar = new SKPaint { Color = Luck };
        using var dot = new SKPaint { Color = Fewest, IsAntialias = true };
        using var line = new SKPaint { Color = Fewest, IsAntialias = true, StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        using var given = new SKPaint { Color = Given, IsAntialias = true, StrokeWidth = 1.5f, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash(new[] { 4f, 3f }, 0) };

        float plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // Takes the larger of both plotted values so neither leaves the top: 5 balls given and 3
        // needed make 4. An empty list is handled apart because Max would throw on it, and the
        // floor of 1 keeps YBalls from dividing by zero.
        int maxBalls = Math.Max(1, levels.Count == 0 ? 1 : levels.Max(r => Math.Max(r.BallCount - 1, r.FewestBalls)));
        // Centre of the i-th equal slot, by place in the list and not by level number, so a level
        // left out makes no gap. With 10 levels the first sits at 56 + 44.4 = 100.4.
        float X(int i) => Left + plotW * (i + 0.5f) / Math.Max(1, levels.Count);
        // Canvas y grows downwards, hence the 1 - share: a share of 0.25 lands at 44 + 207 = 251.
        float YLuck(double share) => Top + plotH * (1 - (float)share);
        float YBalls(int balls) => Top + plotH * (1 - (float)balls / maxBalls);

        c.DrawText(string.Create(CultureInfo.InvariantCulture, $"World {world}: luck (bars, random single throws that win) and fewest balls that won (dots)"), Left, 24, SKTextAlign.Left, title, ink);
        for (int k = 0; k <= 4; k++)
        {
            float y = YLuck(k / 4.0);
            c.DrawLine(Left, y, Width - Right, y, grid);
            c.DrawText(string.Create(CultureInfo.InvariantCulture, $"{k * 25} %"), Left - 6, y + 4, SKTextAlign.Right, font, ink);
        }
        for (int b = 0; b <= maxBalls; b++)
            c.DrawText(b.ToString(CultureInfo.InvariantCulture), Width - Right + 8, YBalls(b) + 4, SKTextAlign.Left, font, dot);
        c.DrawText("balls", Width - Right + 8, Top - 10, SKTextAlign.Left, font, dot);

        float barW = Math.Max(1f, plotW / Math.Max(1, levels.Count) * 0.7f);
        for (int i = 0; i < levels.Count; i++)
        {
            var r = levels[i];
            float x = X(i);
            // Without random samples there is no share to show, so the bar is left out.
            if (r.RandomSamples > 0) c.DrawRect(x - barW / 2, YLuck(r.RandomWinFraction), barW, YLuck(0) - YLuck(r.RandomWinFraction), bar);
            // The first level has no neighbour to join to, but its bar must already be drawn here.
            if (i == 0) continue;
            var p = levels[i - 1];
            c.DrawLine(X(i - 1), YBalls(p.BallCount - 1), x, YBalls(r.BallCount - 1), given);
            // A level that was not won breaks the line on both sides.
            if (p.Winnable && r.Winnable) c.DrawLine(X(i - 1), YBalls(p.FewestBalls), x, YBalls(r.FewestBalls), line);
        }
        // A second pass, so that no later bar or line covers a dot.
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].Winnable) c.DrawCircle(X(i), YBalls(levels[i].FewestBalls), 3.2f, dot);

        // Thins the labels: 12 levels are all numbered, 20 show level 1 and multiples of 5, 50
        // show level 1 and the tens.
        int step = levels.Count > 40 ? 10 : levels.Count > 15 ? 5 : 1;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].Number == 1 || levels[i].Number % step == 0)
                c.DrawText(levels[i].Number.ToString(CultureInfo.InvariantCulture), X(i), Height - Bottom + 18, SKTextAlign.Center, font, ink);
        c.DrawText("level", Left + plotW / 2, Height - 6, SKTextAlign.Center, font, ink);
        using var note = new SKPaint { Color = Given, IsAntialias = true };
        c.DrawText("dashed: throws the level gives", Width - Right, Height - 6, SKTextAlign.Right, font, note);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The game's own font, so the picture does not depend on the fonts this machine has.</summary>
    private static SKTypeface Typeface()
    {
        var path = Path.Combine(ContentPaths.Root, "fonts", "DejaVuSans.subset.ttf");
        return File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
    }
}
