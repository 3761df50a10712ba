/*
 * Builds the animated promotions and the JSON lists that link to them. Each Promotion carries a
 * Draw delegate that paints a whole frame, back to front, from the loop time t, so frames share no
 * state and a motion that should not jump at the restart has to end where it began. Nothing is
 * drawn until Encode calls the delegate, so the art library and the font file must stay usable
 * until then. The GIF names stand in both All and Lists and have to agree.
 */
using SkiaSharp;

namespace Tallyfoss.PromoGif;

/// <summary>
/// The promotions bundled with the game: banners for three of its worlds (a ball arcs over the
/// world's background and knocks a bottle down) and a square for a made-up sister game, Pebble Pond
/// (a pebble skips across a pond). All of it is our own art.
/// </summary>
public static class Promotions
{
    /// <summary>
    /// File names are put straight behind this, so the trailing slash is needed.
    /// </summary>
    public const string Host = "http://promos.tallyfoss.invalid/";

    public static IEnumerable<Promotion> All(ArtLibrary art, string fontPath)
    {
        yield return WorldBanner(art, "promo_w1_seaside.gif", 1, "ball_normal", "bottle_skin_1");
        yield return WorldBanner(art, "promo_w2_desert.gif", 2, "ball_bomb", "bottle_skin_3");
        yield return WorldBanner(art, "promo_w4_city.gif", 4, "ball_magic", "bottle_skin_6");
        yield return PebblePond(art, fontPath);
    }

    /// <summary>The promotion lists, one per slot of the main menu.</summary>
    public static IEnumerable<(string file, string json)> Lists()
    {
        const string self = "market://details?id=org.tallyfoss.game";
        yield return ("menu_worlds.json", List(
            ("promo_w1_seaside.gif", self, "https://apps.apple.com/app/id0000000001"),
            ("promo_w2_desert.gif", self, "https://apps.apple.com/app/id0000000001"),
            ("promo_w4_city.gif", self, "https://apps.apple.com/app/id0000000001")));
        yield return ("menu_sister.json", List(
            ("promo_pebble_pond.gif", "market://details?id=org.tallyfoss.pebblepond", "https://apps.apple.com/app/id0000000002")));
    }

    /// <summary>
    /// Writes the JSON by hand without escaping, so names and links must not hold quotes or
    /// backslashes. The doubled braces in the template come out as single ones.
    /// </summary>
    private static string List(params (string gif, string android, string ios)[] entries)
    {
        var items = entries.Select(e => $"    {{ \"CTA_android_Url\": \"{e.android}\", \"CTA_ios_Url\": \"{e.ios}\", \"GIFUrl\": \"{Host}{e.gif}\" }}");
        return "{\n  \"_list\": [\n" + string.Join(",\n", items) + "\n  ]\n}\n";
    }

    /// <summary>
    /// The world number picks the background sprites, as 1 gives w1_bg_far and w1_bg_mid; a name
    /// the library lacks throws while the first frame is drawn.
    /// </summary>
    private static Promotion WorldBanner(ArtLibrary art, string file, int world, string ball, string bottle) => new()
    {
        File = file,
        Width = 400,
        Height = 100,
        FrameCount = 20,
        DelayCentiseconds = 8,
        Draw = (c, t, _) =>
        {
            var rect = new SKRect(0, 0, 400, 100);
            // Goes 0.5, 1, 0.5, 0 and back to 0.5 over the loop, so the backgrounds return without
            // a jump.
            float wave = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t);
            art.Cover(c, $"w{world}_bg_far", rect, 0.3f + 0.1f * wave, 1.1f);
            // This layer pans over 0.25 of its spare width against 0.1 for the far one, which
            // gives depth. A zoom above 1 guarantees the spare width: at 1.15, at least 60 pixels.
            art.Cover(c, $"w{world}_bg_mid", rect, 0.3f + 0.25f * wave, 1.15f);
            // the shelf and the bottle the ball is thrown at
            using (var shelf = new SKPaint { Color = new SKColor(0x8a, 0x5a, 0x32), IsAntialias = true })
            using (var edge = new SKPaint { Color = new SKColor(0x5a, 0x38, 0x1e), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
            {
                var plank = new SKRoundRect(new SKRect(300, 78, 380, 86), 3);
                c.DrawRoundRect(plank, shelf);
                c.DrawRoundRect(plank, edge);
            }
            // Loop time of the impact, frame 11 of 20. The bottle's fall, the ball's flight and
            // the moment it vanishes are all timed from it.
            float hit = 0.55f;
            // Rises from 0 to 1 between t = 0.55 and 0.8, then holds, so the bottle stays down
            // until the restart.
            float fall = t < hit ? 0 : MathF.Min(1, (t - hit) / 0.25f);
            float bottleX = 340 + 30 * fall, bottleY = 60 + 40 * fall * fall;
            // The fade starts at fall 0.6 and ends at 0.4 opacity, with the bottle centred on the
            // picture's bottom edge.
            art.Draw(c, bottle, bottleX, bottleY, 16, 80 * fall, 1 - 0.6f * MathF.Max(0, fall - 0.6f) / 0.4f);
            // the ball's arc with its dotted path
            using var dot = new SKPaint { Color = SKColors.White.WithAlpha(210), IsAntialias = true };
            // Reaches 1 at the impact and stops at 1.15, a little past the bottle. The ball is
            // last drawn in frame 13, but the dots stay to the end of the loop.
            float flight = MathF.Min(t / hit, 1.15f);
            for (float s = 0; s < flight; s += 0.08f)
            {
                var (dx, dy) = Arc(s);
                c.DrawCircle(dx, dy, 2.2f, dot);
            }
            if (t < hit + 0.12f)
            {
                var (bx, by) = Arc(flight);
                art.Draw(c, ball, bx, by, 22, 720 * t);
            }
            // the slingshot at the left edge
            art.Draw(c, "sling_base", 40, 80, 22);
            // Inset by half the stroke width so all 3 pixels lie inside the picture; the radius
            // goes with the default CornerRadius that clips the frame.
            using var frame = new SKPaint { Color = new SKColor(0x3b, 0x2a, 0x1a, 0xff), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            c.DrawRoundRect(new SKRoundRect(new SKRect(1.5f, 1.5f, 398.5f, 98.5f), 10), frame);
        },
    };

    /// <summary>
    /// With y growing downwards, the path leaves the slingshot at (44, 66), peaks near y = 23 at s
    /// = 0.53 and reaches (344, 56) at s = 1, close to the bottle standing at (340, 60).
    /// </summary>
    private static (float x, float y) Arc(float s) => (44 + 300 * s, 66 - 160 * s + 150 * s * s);

    private static Promotion PebblePond(ArtLibrary art, string fontPath) => new()
    {
        File = "promo_pebble_pond.gif",
        Width = 176,
        Height = 176,
        FrameCount = 24,
        DelayCentiseconds = 7,
        CornerRadius = 14,
        Draw = (c, t, _) =>
        {
            var rect = new SKRect(0, 0, 176, 176);
            using var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 110), new[] { new SKColor(0x9f, 0xd8, 0xf0), new SKColor(0xe6, 0xf4, 0xea) }, SKShaderTileMode.Clamp) };
            c.DrawRect(rect, sky);
            using var hill = new SKPaint { Color = new SKColor(0x7c, 0xc0, 0x6a), IsAntialias = true };
            c.DrawOval(new SKRect(-40, 80, 120, 150), hill);
            hill.Color = new SKColor(0x62, 0xa8, 0x58);
            c.DrawOval(new SKRect(70, 86, 230, 150), hill);
            using var water = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 112), new SKPoint(0, 176), new[] { new SKColor(0x4a, 0xa6, 0xd8), new SKColor(0x1f, 0x6f, 0xa8) }, SKShaderTileMode.Clamp) };
            // Painted after the hills to hide their lower parts, which makes a straight shoreline
            // at y = 112.
            c.DrawRect(new SKRect(0, 112, 176, 176), water);
            // the pebble skips four times from left to right
            using var ring = new SKPaint { Color = SKColors.White.WithAlpha(200), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
            int skips = 4;
            float x = 12 + 150 * t;
            // Position within the current hop, back to 0 at each touch; 24 frames give six to a
            // hop.
            float phase = t * skips % 1;
            float height = 34 * (1 - t * 0.6f);
            // The factor 4 * phase * (1 - phase) is 0 at a touch and 1 in mid-hop, so height is
            // the peak: about 31 pixels in the first hop and 16 in the last.
            float y = 122 - height * 4 * phase * (1 - phase);
            for (int k = 0; k < skips; k++)
            {
                float touch = k / (float)skips;
                if (t < touch) continue;
                float age = (t - touch) * 3;
                // A ring lives for a third of the loop, so two can show at once. Leaving here also
                // keeps the alpha below from going negative before the byte cast.
                if (age > 1) continue;
                float rx = 4 + 18 * age;
                ring.Color = SKColors.White.WithAlpha((byte)(220 * (1 - age)));
                c.DrawOval(new SKRect(12 + 150 * touch - rx, 124 - rx * 0.3f, 12 + 150 * touch + rx, 124 + rx * 0.3f), ring);
            }
            // Two whole turns over the loop, so the angle matches at the restart.
            art.Draw(c, "ball_metal", x, y, 18, 360 * t * 2);
            // the name, in our rounded face with a dark edge
            using var typeface = SKTypeface.FromFile(fontPath);
            using var font = new SKFont(typeface, 26);
            using var fill = new SKPaint { Color = new SKColor(0xff, 0xf3, 0xc4), IsAntialias = true };
            using var outline = new SKPaint { Color = new SKColor(0x2b, 0x3a, 0x55), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeJoin = SKStrokeJoin.Round };
            float bob = 2 * MathF.Sin(2 * MathF.PI * t);
            foreach (var (line, ly) in new[] { ("Pebble", 36f), ("Pond", 64f) })
            {
                // The outline goes first: the fill then covers its inner half and leaves a 2.5
                // pixel edge around the letters.
                c.DrawText(line, 88, ly + bob, SKTextAlign.Center, font, outline);
                c.DrawText(line, 88, ly + bob, SKTextAlign.Center, font, fill);
            }
            using var frame = new SKPaint { Color = new SKColor(0x2b, 0x3a, 0x55), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
            c.DrawRoundRect(new SKRoundRect(new SKRect(1.5f, 1.5f, 174.5f, 174.5f), 14), frame);
        },
    };
}
