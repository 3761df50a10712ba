/*
 * Checks what LevelFile.Parse makes of a level's JSON text, what it refuses, and how gameplay
 * scene names map to a world and a part. xUnit builds a new instance for each test case, so the
 * constructor writes a small kinds.json into a fresh temporary folder and loads it as _kinds, and
 * Dispose removes the folder again. The parsing tests pass inline JSON together with those kinds,
 * so their expected numbers come from this class and not from the shipped kinds.json. The scene
 * name tests at the end use only GameScenes.
 */
using System.Text.Json.Nodes;

namespace Tallyfoss.Game.Tests.core;

public class LevelFileTests : IDisposable
{
    /// <summary>
    /// Directory.CreateTempSubdirectory adds a unique suffix to the prefix, so cases running side
    /// by side do not share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-levels").FullName;
    private readonly LevelKinds _kinds;

    public LevelFileTests()
    {
        var kindsPath = Path.Combine(_dir, "kinds.json");
        // Each kind is here for a rule the tests lean on. The plank has a default size, two
        // materials and placeholders to fill; the bottle has neither size nor fields, so giving it
        // one is a fault. The brick has a ranged number with a default, and the timer a whole
        // number. A "set" path such as ".:Brick.health" ends up at
        // overrides["."]["Brick"]["health"].
        File.WriteAllText(kindsPath, """
        { "materials": { "wood": { "density": 0.5, "breaks": true }, "stone": { "density": 2 } },
          "kinds": {
            "bottle": { "template": "level/Bottle", "body": "dynamic" },
            "plank": { "template": "level/Block", "size": [2, 0.2], "material": "wood", "materials": ["wood", "stone"], "shatter": { "sprite": "{material}_plank", "fragmentCount": 6 },
                       "set": { "SpriteRenderer": { "sprite": "{material}_plank", "size": ["{w}", "{h}"] }, "Rigidbody2D": { "bodyType": "{body}", "mass": "{mass}" } } },
            "brick": { "template": "level/Brick", "fields": { "health": { "number": [1, 1000], "default": 70, "set": ".:Brick.health" } } },
            "timer": { "template": "level/TimerBomb", "fields": { "seconds": { "whole": [1, 3600], "default": 60, "set": ".:timer.lvlTime" } } } } }
        """);
        _kinds = LevelKinds.Load(kindsPath);
    }

    /// <summary>
    /// The delete must be recursive, because the folder still holds kinds.json and a plain delete
    /// throws on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void LevelObjectsBecomeTemplatePlacementsWithFilledFields()
    {
        // The plank states its own size, material and body, which must win over the kind's [2,
        // 0.2] and "wood". Objects keep their order, so the plank is index 0 and the bottle index
        // 1.
        var level = LevelFile.Parse("""
        { "name": "Two", "ballCount": 2, "give3Stars": true, "objects": [
          { "kind": "plank", "position": [6, 0.5], "angle": 90, "size": [3, 0.5], "material": "stone", "body": "static" },
          { "kind": "bottle", "position": [6, 1.2], "overrides": { ".": { "Bottle": { "x": 1 } } } } ] }
        """, "w0/level_02.json", _kinds);
        Assert.Equal((2, true, "Two"), (level.BallCount, level.Give3Stars, level.Name));
        var plank = level.Objects[0]!.AsObject();
        Assert.Equal("level/Block", plank["template"]!.GetValue<string>());
        Assert.Equal(90, plank["angle"]!.GetValue<float>());
        var set = plank["overrides"]!["."]!;
        // "{material}_plank" is filled with the level's material: "stone" gives "stone_plank".
        Assert.Equal("stone_plank", set["SpriteRenderer"]!["sprite"]!.GetValue<string>());
        // A placeholder standing alone, such as "{w}", must become a JSON number; GetValue<float>
        // would throw if the text had stayed a string.
        Assert.Equal(3, set["SpriteRenderer"]!["size"]![0]!.GetValue<float>());
        // The level writes "static" in lower case, and the placement carries it as "Static".
        Assert.Equal("Static", set["Rigidbody2D"]!["bodyType"]!.GetValue<string>());
        // Mass is the material's density times the area. Had the default wood (0.5) been used, the
        // result would be 0.75, so this also shows that the stone density was looked up.
        Assert.Equal(3f, set["Rigidbody2D"]!["mass"]!.GetValue<float>(), 3); // 2 × 3 × 0.5
        // The bottle kind has no "set" block, so this value can only come from the overrides the
        // level object wrote itself, which must reach the placement.
        Assert.Equal(1, level.Objects[1]!["overrides"]!["."]!["Bottle"]!["x"]!.GetValue<int>());
    }

    /// <summary>
    /// The rows cover a number given by the level (150), one left out so that the kind's default of
    /// 70 applies, and a whole number field whose target component and field are named differently
    /// from its key (seconds to timer.lvlTime).
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"brick\", \"position\": [1, 0], \"health\": 150 }", "Brick", "health", 150)]
    [InlineData("{ \"kind\": \"brick\", \"position\": [1, 0] }", "Brick", "health", 70)]
    [InlineData("{ \"kind\": \"timer\", \"position\": [1, 0], \"seconds\": 45 }", "timer", "lvlTime", 45)]
    public void KindsTakeTheirOwnNumbersFromLevelObjects(string obj, string component, string field, double value)
    {
        // The extra bottle is needed because a level without one is refused. It comes second, so
        // the object under test stays at index 0.
        var level = LevelFile.Parse($"{{ \"ballCount\": 3, \"objects\": [ {obj}, {{ \"kind\": \"bottle\", \"position\": [0, 0] }} ] }}", "w0/level_16.json", _kinds);
        // Going through JSON text lets one assertion read both whole and fractional numbers, since
        // GetValue<double> can throw on a node that holds an int. The invariant culture keeps the
        // decimal point independent of the machine's language.
        Assert.Equal(value, double.Parse(level.Objects[0]!["overrides"]!["."]![component]![field]!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Shattering follows the material ("breaks" is set for wood only) and the pass-through look
    /// follows the layer (9 has it, 0 and 3 do not). Wood on layer 9 gets both and stone on layer 0
    /// gets neither, so the two rules must not depend on each other.
    /// </summary>
    [Theory]
    [InlineData("wood", 0, true, false)]
    [InlineData("stone", 0, false, false)]
    [InlineData("stone", 9, false, true)]
    [InlineData("wood", 9, true, true)]
    [InlineData("wood", 3, true, false)]
    public void APiecesMaterialAndLayerGiveItsShatteringAndItsLook(string material, int layer, bool shatters, bool passThrough)
    {
        // Layer 0 is tested by leaving the key out, which is why the check below reads a missing
        // layer as 0.
        var layerKey = layer != 0 ? $", \"layer\": {layer}" : "";
        var level = LevelFile.Parse($"{{ \"ballCount\": 3, \"objects\": [ {{ \"kind\": \"plank\", \"position\": [6, 0.5], \"material\": \"{material}\"{layerKey} }}, {{ \"kind\": \"bottle\", \"position\": [0, 0] }} ] }}", "w0/level_03.json", _kinds);
        var plank = level.Objects[0]!.AsObject();
        Assert.Equal(layer, plank["layer"]?.GetValue<int>() ?? 0);
        // A piece that gains no components, such as stone on layer 0, may have no "components"
        // array at all, so a missing one counts as empty.
        var added = (plank["overrides"]!["."]!["components"] as JsonArray ?? new JsonArray()).Select(c => c!["type"]!.GetValue<string>()).ToList();
        Assert.Equal(shatters, added.Contains("Shatterable"));
        Assert.Equal(passThrough, added.Contains("PassThroughLook"));
        // Single also fails if the component was added twice. The sprite comes from the kind's
        // "shatter" block with the material filled in, so wood gives "wood_plank".
        if (shatters) Assert.Equal($"{material}_plank", plank["overrides"]!["."]!["components"]!.AsArray().Single(c => c!["type"]!.GetValue<string>() == "Shatterable")!["sprite"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ ", "not valid JSON")]
    [InlineData("[]", "a level is a JSON object")]
    [InlineData("{ \"objects\": [] }", "\"ballCount\" must be a whole number from 1 to 20")]
    [InlineData("{ \"ballCount\": 0, \"objects\": [] }", "\"ballCount\" must be a whole number")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [], \"balls\": 1 }", "unknown key 'balls'")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [] }", "at least one bottle")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"tower\", \"position\": [0, 0] } ] }", "objects[0]: unknown kind 'tower'")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\" } ] }", "objects[0]: \"position\" must be [x, y]")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"plank\", \"position\": [0, 0], \"material\": \"glass\" } ] }", "made of wood, stone, not 'glass'")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"plank\", \"position\": [0, 0], \"size\": [-1, 1] } ] }", "\"size\" must be positive")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"size\": [1, 1] } ] }", "a 'bottle' has no size")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"body\": \"floaty\" } ] }", "\"body\" must be dynamic")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"brick\", \"position\": [0, 0], \"health\": \"lots\" } ] }", "objects[0]: \"health\" must be a number from 1 to 1000")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"brick\", \"position\": [0, 0], \"health\": 0 } ] }", "objects[0]: \"health\" must be a number from 1 to 1000")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"timer\", \"position\": [0, 0], \"seconds\": 1.5 } ] }", "objects[0]: \"seconds\" must be a whole number from 1 to 3600")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"seconds\": 5 } ] }", "objects[0]: unknown key 'seconds'")]
    [InlineData("{ \"name\": 5, \"ballCount\": 3, \"objects\": [] }", "\"name\" must be text")]
    [InlineData("{ \"name\": \"\\ud800\", \"ballCount\": 3, \"objects\": [] }", "\"name\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"ballCount\": 4, \"objects\": [] }", "ballCount")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"plank\", \"position\": [0, 0], \"material\": [] } ] }", "objects[0]: \"material\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": 7, \"position\": [0, 0] } ] }", "objects[0]: \"kind\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"name\": {} } ] }", "objects[0]: \"name\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"body\": true } ] }", "objects[0]: \"body\" must be text")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"kind\": \"plank\" } ] }", "kind")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [1e39, 0] } ] }", "objects[0]: \"position\"")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 9000] } ] }", "objects[0]: \"position\" 9000 is beyond")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [\"1\", 0] } ] }", "objects[0]: \"position\" must hold numbers")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"angle\": 1e30 } ] }", "objects[0]: \"angle\"")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"scale\": [1, 1e39] } ] }", "objects[0]: \"scale\"")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"scale\": 1e39 } ] }", "objects[0]: \"scale\"")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"overrides\": [] } ] }", "objects[0]: \"overrides\" must be an object")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"layer\": 32 } ] }", "objects[0]: \"layer\" must be a whole number from 0 to 31")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"layer\": \"magic\" } ] }", "objects[0]: \"layer\" must be a whole number")]
    [InlineData("{ \"ballCount\": 3, \"objects\": [ { \"kind\": \"bottle\", \"position\": [0, 0], \"layer\": 1.5 } ] }", "objects[0]: \"layer\" must be a whole number")]
    public void MalformedLevelsNameTheFileAndTheFault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => LevelFile.Parse(json, "w0/level_07.json", _kinds));
        // The path handed to Parse is only a label, as no such file exists in the folder. It must
        // open the message so that an author sees at once which level is at fault.
        Assert.StartsWith("w0/level_07.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// Each limit is tried at its exact value, which passes, and one above, which does not. The
    /// first two rows keep a single bottle, so that the object limit is tested without breaking the
    /// rule that a level needs a bottle.
    /// </summary>
    [Theory]
    [InlineData(LevelFile.MaxObjects, 1, true)]
    [InlineData(LevelFile.MaxObjects + 1, 1, false)]
    [InlineData(LevelFile.MaxBottles, LevelFile.MaxBottles, true)]
    [InlineData(LevelFile.MaxBottles + 1, LevelFile.MaxBottles + 1, false)]
    [InlineData(2000, 2000, false)]
    public void LevelsPastSensibleCountsAreRefused(int objects, int bottles, bool accepted)
    {
        // The first objects are bottles and the rest planks, laid out in rows of 40 so that
        // coordinates stay small: object 85 lands at [5, 2], and the last of 2000 at [39, 49].
        // Positions too far out would be refused for another reason.
        var items = Enumerable.Range(0, objects).Select(i => i < bottles
            ? $"{{ \"kind\": \"bottle\", \"position\": [{i % 40}, {i / 40}] }}"
            : $"{{ \"kind\": \"plank\", \"position\": [{i % 40}, {i / 40}] }}");
        var json = $"{{ \"ballCount\": 3, \"objects\": [ {string.Join(", ", items)} ] }}";
        // An accepted level must yield one placement for each object written, with none dropped or
        // merged.
        if (accepted) Assert.Equal(objects, LevelFile.Parse(json, "big.json", _kinds).Objects.Count);
        else Assert.Contains("at most", Assert.Throws<FormatException>(() => LevelFile.Parse(json, "big.json", _kinds)).Message);
    }

    [Theory]
    [InlineData("GamePlay_W0_0", 0, 0)]
    [InlineData("GamePlay_W0_15", 0, 15)]
    [InlineData("GamePlay_W4_3", 4, 3)]
    public void GameplaySceneNamesFollowTheFiveLevelRule(string name, int world, int part)
    {
        Assert.Equal((world, part), GameScenes.ParseGameplayName(name));
        // Levels count from 0 and each part holds five, so part * 5 + 4 is the last level of its
        // part. Part 3 gives level 19, which must still map to part 3; an off-by-one in the
        // division would show here first.
        Assert.Equal(name, GameScenes.GameplaySceneName(world, part * 5 + 4));
    }

    /// <summary>
    /// The first three names lie just past an edge: world 0 ends at part 15, world 5 does not
    /// exist, and world 1 has fewer parts than world 0. "W01" is refused for its leading zero, so a
    /// scene has only one spelling.
    /// </summary>
    [Theory]
    [InlineData("GamePlay_W0_16")]
    [InlineData("GamePlay_W5_0")]
    [InlineData("GamePlay_W1_6")]
    [InlineData("GamePlay_W01_0")]
    [InlineData("MainMenu")]
    public void NamesOutsideTheWorldsAreNotGameplayScenes(string name) => Assert.Null(GameScenes.ParseGameplayName(name));
}
