using System.Text.Json.Nodes;
using Tallyfoss.Engine;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.levels;

/// <summary>
/// Every obstacle and level component, every level kind and the level flags a player can meet are used by a shipped
/// level: a mechanic no level uses is a mechanic no player ever sees. The list of who uses what is written to the
/// test output; the classes that only support others say why they need no level of their own.
/// </summary>
public class MechanicCoverageTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Obstacle classes that are never put on a level object by themselves, and why.</summary>
    private static readonly Dictionary<string, string> EngineSupport = new(StringComparer.Ordinal)
    {
        ["IScriptedMotion"] = "an interface: how the level checker learns what a mover moves",
        ["PathMotion"] = "static helpers the movers share (a step towards a point, a turn)",
        ["LoopMove"] = "the abstract drift the clouds derive from (cBigMove, cSmall1Move, cSmallMove, moveClouds)",
        ["portalexitdir"] = "an enum: the portal's exitDir field",
    };

    /// <summary>Components of the level pieces and the camera that levels may carry besides the obstacles.</summary>
    private static readonly string[] LevelComponents =
    {
        "Brick", "Shatterable", "boxFall", "BombScript", "timer", "Bottlefall", "Destroyer", "NoZoomMove", "DisableCameraFollow",
    };

    private static string Root => ContentPaths.Root;

    private static JsonObject Read(string path)
        => (JsonObject)JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions
        { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

    /// <summary>The component types and tags in a template or an override, children and nested templates included.</summary>
    private static void Collect(JsonNode? node, HashSet<string> found)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["type"] is JsonValue t && t.TryGetValue(out string? type)) found.Add(type!);
                if (o["tag"] is JsonValue g && g.TryGetValue(out string? tag)) found.Add("tag " + tag);
                if (o["template"] is JsonValue tv && tv.TryGetValue(out string? tpl))
                {
                    var file = Path.Combine(Root, "templates", tpl + ".json");
                    if (File.Exists(file)) Collect(Read(file), found);
                }
                foreach (var (_, v) in o) Collect(v, found);
                break;
            case JsonArray a:
                foreach (var v in a) Collect(v, found);
                break;
        }
    }

    /// <summary>For each level ("w1/06"), what it uses: kinds ("kind lift"), components, tags and flags.</summary>
    private static Dictionary<string, HashSet<string>> Uses()
    {
        var kinds = (JsonObject)Read(LevelKinds.DefaultPath)["kinds"]!;
        var uses = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        for (int w = 0; w < WorldSelectionHandler.totalLevels.Length; w++)
            for (int l = 0; l < WorldSelectionHandler.totalLevels[w]; l++)
            {
                var path = GameScenes.LevelPath(w, l);
                var found = new HashSet<string>(StringComparer.Ordinal);
                var level = Read(path);
                if (level["give3Stars"] is JsonValue g3 && g3.TryGetValue(out bool three) && three) found.Add("give3Stars");
                foreach (var obj in level["objects"]!.AsArray().OfType<JsonObject>())
                {
                    var kind = obj["kind"]!.GetValue<string>();
                    found.Add("kind " + kind);
                    if (kinds[kind]?["template"] is JsonValue tv)
                        Collect(new JsonObject { ["template"] = tv.GetValue<string>() }, found);
                    Collect(obj["overrides"], found);
                }
                uses[$"w{w}/{l + 1:00}"] = found;
            }
        return uses;
    }

    public static TheoryData<string> Mechanics()
    {
        var data = new TheoryData<string>();
        foreach (var kind in ((JsonObject)Read(LevelKinds.DefaultPath)["kinds"]!).Select(k => k.Key)) data.Add("kind " + kind);
        var obstacles = Path.Combine(Root, "..", "src", "Game", "obstacles");
        // the source folder is beside the content in a checkout; the copy under bin/ has none
        if (!Directory.Exists(obstacles)) obstacles = Path.Combine(FindCheckout(), "src", "Game", "obstacles");
        foreach (var file in Directory.GetFiles(obstacles, "*.cs").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!EngineSupport.ContainsKey(name)) data.Add(name);
        }
        foreach (var c in LevelComponents) data.Add(c);
        data.Add("tag stone");
        data.Add("tag DeliverableItem");
        data.Add("give3Stars");
        return data;
    }

    private static string FindCheckout()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyfoss.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no checkout above " + AppContext.BaseDirectory);
    }

    [Theory]
    [MemberData(nameof(Mechanics))]
    public void SomeShippedLevelUsesIt(string mechanic)
    {
        var users = Uses().Where(u => u.Value.Contains(mechanic)).Select(u => u.Key).ToList();
        output.WriteLine($"{mechanic}: {(users.Count == 0 ? "no level" : string.Join(", ", users))}");
        Assert.True(users.Count > 0, $"{mechanic} is used by no shipped level");
    }

    [Fact]
    public void TheExemptClassesStillExistAndAreNoComponents()
    {
        // an exemption outliving its class, or a class turned into a component, must not hide a mechanic
        foreach (var name in EngineSupport.Keys)
        {
            var type = typeof(GameManager).Assembly.GetType("Tallyfoss.Game." + name);
            Assert.NotNull(type);
            Assert.True(type!.IsInterface || type.IsAbstract || type.IsEnum || !typeof(Behaviour).IsAssignableFrom(type), name + " can be put on an object");
        }
    }

    /// <summary>The levels whose pieces move on their own (a first level for each mover kind).</summary>
    public static TheoryData<int, int> MovingLevels()
    {
        var data = new TheoryData<int, int>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (level, found) in Uses())
        {
            var fresh = found.Where(f => f.StartsWith("kind ", StringComparison.Ordinal) && seen.Add(f)).ToList();
            if (fresh.Count == 0) continue;
            int w = level[1] - '0', l = int.Parse(level[3..], System.Globalization.CultureInfo.InvariantCulture);
            data.Add(w, l);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MovingLevels))]
    public void EveryScriptedMotionInTheLevelMovesWithinFiveSeconds(int world, int number)
    {
        using var run = new LevelRun(world, number - 1, "");
        run.Frame();
        // a switch's shelf waits for its switch; a feeder's later bottles wait their turn, so each motion needs only one thing
        // moved; a laser blinks and moves nothing
        var motions = EngineObject.FindObjectsOfType<IScriptedMotion>().Where(m => m is not SwitchMove)
            .Select(m => (owner: ((Behaviour)m).gameObject.name, moved: m.MovedTransforms.Where(t => t).Select(t => t!).ToList()))
            .Where(m => m.moved.Count > 0).ToList();
        var start = motions.Select(m => m.moved.Select(t => (t.position, t.angle)).ToList()).ToList();
        run.RunUntil(() => false, 5.0);
        for (int i = 0; i < motions.Count; i++)
        {
            var (owner, moved) = motions[i];
            bool moves = moved.Select((t, k) => Microsoft.Xna.Framework.Vector3.Distance(t.position, start[i][k].position) > 0.05f
                                               || MathF.Abs(t.angle - start[i][k].angle) > 1f).Any(x => x);
            Assert.True(moves, $"w{world} level {number}: {owner} moved none of {string.Join(", ", moved.Select(t => t.gameObject.name))}");
        }
    }

    [Fact]
    public void TheSnowGatesStoneKnockedOffItsCragPressesTheSwitch()
    {
        // what a throw at the stone does, without the throw: nudge it off the crag towards the switch below
        using var run = new LevelRun(3, 13, "");
        run.RunUntil(() => false, 2.0);
        var stone = GameObject.FindGameObjectsWithTag("stone").Single();
        var gate = EngineObject.FindObjectsOfType<SwitchMove>().Single();
        Assert.False(gate.isAccessed);
        stone.GetComponent<Rigidbody2D>()!.velocity = new Microsoft.Xna.Framework.Vector2(2.0f, 0.5f);
        run.RunUntil(() => gate.isAccessed, 5.0);
        Assert.True(gate.isAccessed, "the stone fell past the switch");
    }
}
