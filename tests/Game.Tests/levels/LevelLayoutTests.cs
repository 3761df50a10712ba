using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// Every level as it stands before the first throw, at the two window shapes the game is looked at in: each piece in
/// view, nothing sunk into anything, nothing fixed in mid-air, every bottle standing on something.
/// </summary>
public class LevelLayoutTests : IDisposable
{
    /// <summary>
    /// Looked at and left as they are, each with its reason: the summit's riding tray ends its run 0.3 past the right
    /// edge (with its run ending in view the level checker found no win in its search).
    /// </summary>
    private static readonly (int world, int number, string problem)[] Accepted =
    {
        (3, 20, "carrier #12 (Tray) (9.50..10.90, 1.25..1.55) leaves the view"),
    };

    [Fact]
    public void EveryKindSaysHowALevelLaysItOut()
    {
        // a kind left without a role would be left out of the checks above without anyone noticing
        var unknown = LevelLayout.Roles.Where(r => !LevelLayout.KnownRoles.Contains(r.Value)).Select(r => $"{r.Key}: {r.Value ?? "no \"layout\""}").ToList();
        Assert.Empty(unknown);
        Assert.Contains("platform", LevelLayout.IslandKinds);
        Assert.Contains("box", LevelLayout.StandingKinds);
        Assert.Contains("mover", LevelLayout.PassingKinds);
    }

    [Theory]
    [MemberData(nameof(WinningScriptTests.Levels), MemberType = typeof(WinningScriptTests))]
    public void TheLevelStandsInViewWithNothingFloatingOrSunk(int world, int number)
    {
        var (pieces, views) = Measure(world, number);
        var problems = LevelLayout.Problems(pieces, views)
            .Where(p => !Accepted.Any(a => a.world == world && a.number == number && p.StartsWith(a.problem, StringComparison.Ordinal))).ToList();
        Assert.True(problems.Count == 0, $"world {world} level {number}:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>Small layouts, each with one fault the check must name, beside the same layout mended.</summary>
    public static TheoryData<string, string[], string?> Faults() => new()
    {
        { "a beam on a post on the ground", new[] { "post static pillar 5 -4 0.3 1.5", "roof static beam 5 -2.49 3 0.3" }, null },
        { "a roof with nothing under it", new[] { "post static pillar 5 -4 0.3 1.5", "roof static beam 5 -2 3 0.3" }, "roof is fixed in the air" },
        { "a ledge off a wall", new[] { "wall static pillar 3 -4 0.3 4", "ledge static beam 4.16 -1 2 0.3" }, null },
        { "a switch on a floating island", new[] { "island static platform 5 0 2 0.4", "switch static switch 5 0.41 0.5 0.3" }, null },
        { "a bottle on a box", new[] { "box dynamic box 6 -4 0.6 0.6", "bottle dynamic bottle 6 -3.4 0.2 0.6" }, null },
        { "a bottle in the air", new[] { "box dynamic box 6 -4 0.6 0.6", "bottle dynamic bottle 6 -3 0.2 0.6" }, "bottle touches nothing" },
        { "a post let into a beam", new[] { "post static pillar 5 -4 0.3 2", "roof static beam 5 -2.3 3 0.3" }, null },
        { "a box sunk into a plank", new[] { "plank dynamic plank 6 -4 2 0.25", "box dynamic box 6 -3.9 0.6 0.6" }, "plank and box overlap" },
        { "a box off the right edge", new[] { "box dynamic box 10.3 -4 0.6 0.6" }, "box (10.00..10.60, -4.00..-3.40) leaves the view at wide" },
        { "a wall past the top, behind the button", new[] { "wall static pillar 9 -4 0.3 20" }, null },
        { "a bottle under the button", new[] { "box dynamic box 9 -4 0.6 0.6", "stick dynamic pillar 9 -3.4 0.3 4", "bottle dynamic bottle 9 0.6 0.2 0.6" }, "bottle is under the button at wide" },
        { "a wall hung from past the top", new[] { "wall static pillar 3 -1 0.3 20" }, null },
        { "a wall hung from just below the top", new[] { "wall static pillar 3 -1 0.3 3.9" }, "wall is fixed in the air" },
        { "a loose stick past the top", new[] { "stick dynamic pillar 3 -4 0.3 20" }, "leaves the view at wide" },
        { "a mover through a beam", new[] { "post static pillar 5 -4 0.3 1.5", "roof static beam 5 -2.49 3 0.3", "bar kinematic mover 5 -2.5 0.3 1" }, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsNamedAndTheMendedLayoutPasses(string what, string[] layout, string? fault)
    {
        // the ground's top at y = -4, the view 10 wide from x = 0.5 and 8 high, a button in its top right corner
        var pieces = new List<LayoutPiece> { new("ground", "", Box(5, -5, 40, 2), RigidbodyType2D.Static, false, false, -1) };
        for (int i = 0; i < layout.Length; i++)
        {
            var f = layout[i].Split(' ');
            float[] n = f[3..].Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var body = Enum.Parse<RigidbodyType2D>(f[1], ignoreCase: true);
            pieces.Add(new LayoutPiece(f[0], f[2], Box(n[0], n[1] + n[3] / 2, n[2], n[3]), body, false, true, i));
        }
        var button = new[] { ("button", new RectangleF(8, 1, 2, 2)) };
        var problems = LevelLayout.Problems(pieces, new[] { new LayoutView("wide", new RectangleF(0.5f, -5, 10, 8), button) });
        if (fault == null) Assert.True(problems.Count == 0, what + ": " + string.Join("; ", problems));
        else Assert.True(problems.Count == 1 && problems[0].Contains(fault, StringComparison.Ordinal), what + ": " + string.Join("; ", problems));
    }

    private static Vector2[] Box(float cx, float cy, float w, float h)
        => new[] { new Vector2(cx - w / 2, cy - h / 2), new Vector2(cx + w / 2, cy - h / 2), new Vector2(cx + w / 2, cy + h / 2), new Vector2(cx - w / 2, cy + h / 2) };

    /// <summary>The level played to rest with no input: its pieces' outlines, and the camera's view at each window size.</summary>
    private static (List<LayoutPiece>, List<LayoutView>) Measure(int world, int number)
    {
        using var run = new LevelRun(world, number - 1, "");
        return RestingLayout.Measure(run, GameScenes.LevelPath(world, number - 1), number);
    }

    public void Dispose()
    {
        Input.SetScreenSize(1280, 720);
        LevelRun.CleanScratch();
        Engine.Storage.StoredSettings.Store = new Engine.Storage.MemorySettings();
    }
}
