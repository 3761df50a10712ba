using System.Globalization;
using System.Text;

namespace Tallyfoss.Game;

/// <summary>
/// Makes the day's level from the UTC date alone: the same date, candidate number and opened worlds give the same file,
/// byte for byte, on every machine (a random source of our own, no floating point in the choices, invariant formatting).
/// The level is a row of structures built the way the hand-made meadow levels are (pieces placed by their bottom edge
/// with 1 cm of air, so stacks touch without being pressed together): towers, a shelf on a floating island, a bridge,
/// a pyramid of crates, a wall with bottles on and behind it, crates on an island. The week's day sets how much there
/// is: Monday one small structure, Sunday three, in heavier materials, with a ball more.
/// </summary>
public static class DailyLevelGenerator
{
    /// <summary>The ground's top in level coordinates.</summary>
    public const float Ground = -3.0f;

    /// <summary>Stacked pieces leave this much air between them.</summary>
    public const float Air = 0.01f;

    /// <summary>A standing bottle's centre above the surface it stands on.</summary>
    public const float BottleRise = 0.47f;

    /// <summary>Structures stand between these x (the slingshot is far left, the view ends past 10).</summary>
    public const float Left = 2.2f, Right = 9.6f;

    /// <summary>Nothing rises higher than this (the level screen's buttons are above).</summary>
    public const float Top = 1.4f;

    /// <summary>Places the first structure can take in its lane, one per day number (see <see cref="Generate"/>).</summary>
    public const int PlacesInLane = 366;

    /// <summary>The structures the generator can build, by name (each a method below).</summary>
    public static readonly string[] Structures = { "tower", "shelf", "bridge", "pyramid", "wall", "island" };

    /// <summary>Difficulty of a date: 0 on Monday up to 6 on Sunday.</summary>
    public static int Difficulty(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    /// <summary>The world whose look the day's level wears: one of the worlds the player has opened.</summary>
    public static int LookWorld(DateOnly date, int openedWorlds)
    {
        int open = Math.Clamp(openedWorlds, 1, WorldSelectionHandler.totalLevels.Length);
        return (int)(Seed(date, 0, open) % (ulong)open);
    }

    /// <summary>
    /// The level file of candidate <paramref name="candidate"/> for a date (0 first; the next is tried when one fails its
    /// proof). <paramref name="openedWorlds"/> is how many worlds the player has opened (1 on a fresh install); the
    /// pieces are the meadow's, which every player has; a player who has opened the seaside also meets its gliding guard.
    /// </summary>
    public static string Generate(DateOnly date, int candidate = 0, int openedWorlds = 1)
    {
        var rng = new DailyRandom(Seed(date, candidate + 1, Math.Clamp(openedWorlds, 1, WorldSelectionHandler.totalLevels.Length)));
        // a day whose candidates keep failing their proof eases off: every third candidate is a day easier
        int d = Math.Max(0, Difficulty(date) - candidate / 3);
        int count = d <= 2 ? 1 : d <= 5 ? 2 : 3;
        // 3 stars need two balls left over: one throw for one structure, two for more
        int ballCount = count == 1 ? 4 : 5;
        var objects = new List<string>();
        var names = new List<string>();
        // the row is split into equal lanes, one structure each, and a structure sits in its lane at random
        float lane = (Right - Left) / count;
        for (int i = 0; i < count; i++)
        {
            string kind = Structures[rng.Next(Structures.Length)];
            names.Add(kind);
            float from = Left + i * lane, width = lane - 0.4f;
            string material = Material(rng, d);
            // where the first structure stands in its lane comes from the day number itself: on the days of one
            // structure (Monday to Wednesday) the places lie a centimetre or more apart, so two such days less than a
            // year apart never build the same level; the busier days vary in every structure besides
            float place = i == 0 ? (int)(((long)date.DayNumber * 37 + candidate * 101) % PlacesInLane) / (float)PlacesInLane : rng.Unit();
            float left;
            switch (kind)
            {
                case "tower": left = Tower(objects, rng, from, width, place, material, d); break;
                case "shelf": left = Shelf(objects, rng, from, width, place, material); break;
                case "bridge": left = Bridge(objects, rng, from, width, place, material); break;
                case "pyramid": left = Pyramid(objects, rng, from, width, place, material, d); break;
                case "wall": left = Wall(objects, rng, from, width, place, material, d); break;
                default: left = Island(objects, rng, from, width, place, material); break;
            }
            // the seaside's gliding guard, for a player who has opened it: a bar gliding up and down in front of the
            // first structure from Wednesday on (a fresh install draws nothing here, so its levels stay as they are)
            if (i == 0 && openedWorlds >= 2 && d >= 2 && rng.Next(2) == 0)
            {
                names.Add("guard");
                float guard = MathF.Max(Left - 0.5f, left - 0.45f);
                objects.Add("{ \"kind\": \"mover\", \"position\": [" + N(guard) + ", -2], \"size\": [0.3, 1.9], \"to\": [" + N(guard) + ", 0.3], \"speed\": 1.2 }");
            }
        }
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"name\": \"Daily ").Append(date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("\",\n");
        sb.Append("  \"comment\": \"Made by the daily generator: ").Append(date.DayOfWeek.ToString()).Append(", candidate ")
          .Append(candidate.ToString(CultureInfo.InvariantCulture)).Append(", ").Append(string.Join(" + ", names)).Append(".\",\n");
        sb.Append("  \"ballCount\": ").Append(ballCount.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"objects\": [\n");
        for (int i = 0; i < objects.Count; i++)
            sb.Append("    ").Append(objects[i]).Append(i + 1 < objects.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static string Material(DailyRandom rng, int d)
    {
        // later in the week the pieces get heavier (stone) or slippery (glass)
        int roll = rng.Next(10);
        if (d >= 4 && roll < 3) return "stone";
        if (d >= 2 && roll >= 8) return "glass";
        return "wood";
    }

    /// <summary>Floors of two posts and a plank, a bottle on each floor.</summary>
    private static float Tower(List<string> o, DailyRandom rng, float from, float width, float place, string material, int d)
    {
        int floors = 1 + rng.Next(d >= 3 ? 3 : 2);
        float span = Math.Min(width, 0.8f + 0.1f * rng.Next(8));
        float x = from + Snap((width - span) * place);
        float floor = Ground;
        float post = 1.0f + 0.1f * rng.Next(6);
        for (int f = 0; f < floors && floor + post + 0.25f + 2 * BottleRise <= Top; f++)
        {
            float inset = 0.15f + 0.05f * f;
            o.Add(Piece("pillar", x + inset, floor + Air + post / 2, material, 0.3f, post));
            o.Add(Piece("pillar", x + span - inset, floor + Air + post / 2, material, 0.3f, post));
            float plankBottom = floor + Air + post + Air;
            o.Add(Piece("plank", x + span / 2, plankBottom + 0.125f, material, span, 0.25f));
            floor = plankBottom + 0.25f;
            o.Add(Bottle(x + span / 2, floor));
        }
        return x;
    }

    /// <summary>A crate's side: 0.5 to 0.7 in steps of 5 cm.</summary>
    private static float Crate(DailyRandom rng) => 0.5f + 0.05f * rng.Next(5);

    /// <summary>A floating island with bottles along it, and a crate under one of them.</summary>
    private static float Shelf(List<string> o, DailyRandom rng, float from, float width, float place, string material)
    {
        float span = Math.Min(width, 1.6f + 0.1f * rng.Next(8));
        float x = from + Snap((width - span) * place);
        float top = -1.4f + 0.1f * rng.Next(10);
        float c = Crate(rng);
        o.Add(Piece("platform", x + span / 2, top - 0.2f, null, span, 0.4f));
        int bottles = span >= 2.2f ? 2 : 1;
        for (int i = 0; i < bottles; i++)
        {
            float bx = x + span * (i + 1) / (bottles + 1);
            if (i == 0 && rng.Next(2) == 0)
            {
                o.Add(Piece("box", bx, top + Air + c / 2, material, c, c));
                o.Add(Bottle(bx, top + Air + c));
            }
            else o.Add(Bottle(bx, top));
        }
        return x;
    }

    /// <summary>Two crate columns with a beam across, bottles on the beam.</summary>
    private static float Bridge(List<string> o, DailyRandom rng, float from, float width, float place, string material)
    {
        float span = Math.Min(width, 2.0f + 0.1f * rng.Next(12));
        float x = from + Snap((width - span) * place);
        int high = 1 + rng.Next(2);
        float c = Crate(rng);
        float y = Ground;
        for (int i = 0; i < high; i++)
        {
            o.Add(Piece("box", x + c / 2, y + Air + c / 2, material, c, c));
            o.Add(Piece("box", x + span - c / 2, y + Air + c / 2, material, c, c));
            y += Air + c;
        }
        o.Add(Piece("beam", x + span / 2, y + Air + 0.15f, "wood", span, 0.3f));
        y += Air + 0.3f;
        int bottles = span >= 2.5f ? 2 : 1;
        for (int i = 0; i < bottles; i++) o.Add(Bottle(x + span * (i + 1) / (bottles + 1), y));
        // one more under the bridge
        if (rng.Next(2) == 0) o.Add(Bottle(x + span / 2, Ground));
        return x;
    }

    /// <summary>Crates in rows of three, two and one (two and one early in the week), a bottle on top.</summary>
    private static float Pyramid(List<string> o, DailyRandom rng, float from, float width, float place, string material, int d)
    {
        float c = Crate(rng);
        float step = c + Air;
        int rows = d >= 2 && width >= 3 * step + 0.2f ? 3 : 2;
        float span = rows * step;
        float x = from + Snap((width - span) * place);
        float y = Ground;
        for (int r = 0; r < rows; r++)
        {
            int n = rows - r;
            float start = x + r * step / 2;
            for (int i = 0; i < n; i++) o.Add(Piece("box", start + step * i + c / 2, y + Air + c / 2, material, c, c));
            y += Air + c;
        }
        o.Add(Bottle(x + span / 2 - Air / 2, y));
        return x;
    }

    /// <summary>A column of crates with a bottle on top and one behind it on the ground.</summary>
    private static float Wall(List<string> o, DailyRandom rng, float from, float width, float place, string material, int d)
    {
        int high = 2 + rng.Next(d >= 3 ? 3 : 2);
        float c = Crate(rng);
        float span = Math.Min(width, c + 0.5f + 0.1f * rng.Next(6));
        float x = from + Snap((width - span) * place);
        float y = Ground;
        for (int i = 0; i < high; i++)
        {
            o.Add(Piece("box", x + c / 2, y + Air + c / 2, material, c, c));
            y += Air + c;
        }
        o.Add(Bottle(x + c / 2, y));
        o.Add(Bottle(x + span - 0.2f, Ground));
        return x;
    }

    /// <summary>Crates on a floating island, bottles on the crates.</summary>
    private static float Island(List<string> o, DailyRandom rng, float from, float width, float place, string material)
    {
        float span = Math.Min(width, 1.6f + 0.1f * rng.Next(6));
        float x = from + Snap((width - span) * place);
        float top = -1.6f + 0.1f * rng.Next(8);
        float c = Crate(rng);
        o.Add(Piece("platform", x + span / 2, top - 0.2f, null, span, 0.4f));
        int crates = span >= 2.0f ? 2 : 1;
        for (int i = 0; i < crates; i++)
        {
            float cx = x + span * (i + 1) / (crates + 1);
            o.Add(Piece("box", cx, top + Air + c / 2, material, c, c));
            o.Add(Bottle(cx, top + Air + c));
        }
        return x;
    }

    /// <summary>Positions on a 1 cm grid, so the files read as the hand-made ones do.</summary>
    private static float Snap(float v) => MathF.Round(v * 100f) / 100f;

    private static string Bottle(float x, float surface)
        => "{ \"kind\": \"bottle\", \"position\": [" + N(x) + ", " + N(surface + BottleRise) + "] }";

    private static string Piece(string kind, float x, float y, string? material, float w, float h)
    {
        var s = "{ \"kind\": \"" + kind + "\", \"position\": [" + N(x) + ", " + N(y) + "], \"size\": [" + N(w) + ", " + N(h) + "]";
        if (material != null && material != "wood") s += ", \"material\": \"" + material + "\"";
        return s + " }";
    }

    private static string N(float v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The seed of a date: its day number mixed with the candidate and the opened worlds.</summary>
    private static ulong Seed(DateOnly date, int salt, int opened)
        => DailyRandom.Mix((ulong)date.DayNumber * 0x9E3779B97F4A7C15UL ^ (ulong)salt << 32 ^ (ulong)opened << 48);
}
