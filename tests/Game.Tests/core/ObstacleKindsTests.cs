/*
 * Checks the obstacle kinds by parsing small levels against the shipped kinds.json and reading the
 * overrides that come out, or the error message. Every level goes through the Parse helper, which
 * puts a bottle in front, so the first object a test writes is always index 1, both in Objects and
 * in messages. Changing a default, a range or a field in kinds.json can therefore require a change
 * here.
 */
using System.Text.Json.Nodes;

namespace Tallyfoss.Game.Tests.core;

/// <summary>The obstacle kinds of the shipped content/levels/kinds.json: their fields and their one-line errors.</summary>
public class ObstacleKindsTests
{
    private static readonly LevelKinds Kinds = LevelKinds.Load();

    /// <summary>
    /// The leading bottle satisfies the rule that a level needs one, so a test only has to write
    /// the obstacles it is about.
    /// </summary>
    private static LevelFile Parse(string objects)
        => LevelFile.Parse($$"""{ "ballCount": 3, "objects": [ { "kind": "bottle", "position": [9, 0] }, {{objects}} ] }""", "w1/level_04.json", Kinds);

    [Fact]
    public void AMoversEndIsALevelPointTurnedIntoItsMarkersPlace()
    {
        var level = Parse("""{ "kind": "mover", "position": [5, -2], "angle": 90, "size": [0.3, 1.9], "to": [5, 1], "speed": 1.2 }""");
        var o = level.Objects[1]!["overrides"]!;
        // The marker's place is relative to the mover: [5, 1] minus [5, -2] is (0, 3), and undoing
        // the 90 degree turn makes it (3, 0). Without that step the result would be (0, 3), which
        // both assertions would catch.
        var b = o["B"]!["position"]!.AsArray();
        // 3 up in the level is 3 along the mover's own x once it is turned a quarter
        Assert.Equal(3f, b[0]!.GetValue<float>(), 3);
        // Compared to three decimals, because the cosine of a quarter turn is not exactly zero in
        // floating point.
        Assert.Equal(0f, b[1]!.GetValue<float>(), 3);
        Assert.Equal(1.2, o["."]!["MoveLeftandRight"]!["speed"]!.GetValue<double>(), 3);
        // The size goes to the Platform child's collider, not to the mover itself; index 1 is the
        // height.
        Assert.Equal(1.9f, o["Platform"]!["BoxCollider2D"]!["size"]![1]!.GetValue<float>(), 3);
    }

    [Fact]
    public void FieldsLeftOutTakeTheKindsDefaultsAndNamesBecomeReferences()
    {
        // The cage lists k1 and k2 before either key appears, so names must be looked up in the
        // whole level and not only among the objects already read.
        var level = Parse("""
            { "kind": "switchMover", "name": "shelf", "position": [7, 0], "to": [9, 0] },
            { "kind": "switch", "position": [3, -2.8], "mover": "shelf" },
            { "kind": "cage", "name": "cage", "position": [9, 0], "keys": ["k1", "k2"] },
            { "kind": "key", "name": "k1", "position": [2, 1], "cage": "cage" },
            { "kind": "key", "name": "k2", "position": [3, 1], "cage": "cage" },
            { "kind": "portal", "position": [1, 0], "exit": [6, 1], "exitDir": "left" },
            { "kind": "laser", "position": [5, -2], "size": [0.12, 2], "on": false }
            """);
        // Indices follow the list above, shifted by one for the bottle: o[1] is the shelf and o[7]
        // the laser.
        var o = level.Objects.Select(x => x!["overrides"]!).ToArray();
        // The shelf gives neither a speed nor a ping-pong setting, so 2.0 and false are the kind's
        // defaults.
        Assert.Equal(2.0, o[1]["."]!["SwitchMove"]!["speed"]!.GetValue<double>(), 3);
        Assert.False(o[1]["."]!["SwitchMove"]!["isPingPong"]!.GetValue<bool>());
        // A reference is "@" and the object's name, followed by ":" and a component where the
        // field needs one. The cage's keys below carry the name alone.
        Assert.Equal("@shelf:SwitchMove", o[2]["."]!["Switch"]!["switchMove"]!.GetValue<string>());
        Assert.Equal(new[] { "@k1", "@k2" }, o[3]["."]!["Cage"]!["Key"]!.AsArray().Select(k => k!.GetValue<string>()));
        Assert.Equal("@cage:Cage", o[4]["."]!["keyObj"]!["myCage"]!.GetValue<string>());
        Assert.Equal("left", o[6]["Entry"]!["portal"]!["PEdir"]!.GetValue<string>());
        // One "on": false must reach two places, the Beams child and the laser's own collider, or
        // a dark laser would still have an active collider.
        Assert.False(o[7]["Beams"]!["active"]!.GetValue<bool>());
        Assert.False(o[7]["."]!["BoxCollider2D"]!["enabled"]!.GetValue<bool>());
        // The top piece sits half the height above the centre: a size of [0.12, 2] gives 1.
        Assert.Equal(1f, o[7]["Top"]!["position"]![1]!.GetValue<float>(), 3);
    }

    /// <summary>
    /// A missing field and a malformed one have different messages, as the first two rows show. The
    /// unknown key row spells out the keys a mover takes, so adding a field to that kind changes
    /// the expected text.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "mover", "position": [5, 0] }""", "objects[1]: \"to\" is missing")]
    [InlineData("""{ "kind": "mover", "position": [5, 0], "to": [5] }""", "objects[1]: \"to\" must be [x, y]")]
    [InlineData("""{ "kind": "mover", "position": [5, 0], "to": [5, 2], "speed": 0 }""", "\"speed\" must be a number from 0.1 to 20")]
    [InlineData("""{ "kind": "mover", "position": [5, 0], "to": [5, 2], "speed": "fast" }""", "\"speed\" must be a number from 0.1 to 20")]
    [InlineData("""{ "kind": "rotator", "position": [5, 0], "degrees": 12.5 }""", "\"degrees\" must be a whole number from -720 to 720")]
    [InlineData("""{ "kind": "portal", "position": [5, 0], "exit": [6, 0], "exitDir": "up" }""", "\"exitDir\" must be one of left, right")]
    [InlineData("""{ "kind": "laser", "position": [5, 0], "blinks": "yes" }""", "\"blinks\" must be true or false")]
    [InlineData("""{ "kind": "switch", "position": [5, 0] }""", "\"mover\" is missing")]
    [InlineData("""{ "kind": "switch", "position": [5, 0], "mover": "nobody" }""", "objects[1]: there is no object named 'nobody' in the level")]
    [InlineData("""{ "kind": "key", "position": [5, 0], "cage": "../x" }""", "\"cage\" must be the name of another object of the level")]
    [InlineData("""{ "kind": "cage", "position": [5, 0], "keys": "k1" }""", "\"keys\" must be a list of names")]
    [InlineData("""{ "kind": "enemy", "position": [5, 0], "health": 0 }""", "\"health\" must be a whole number from 1 to 20")]
    [InlineData("""{ "kind": "mover", "position": [5, 0], "to": [5, 2], "health": 2 }""", "unknown key 'health' (kind, position, angle, size, material, body, name, overrides, scale, layer, to, speed)")]
    [InlineData("""{ "kind": "box", "position": [5, 0], "to": [5, 2] }""", "unknown key 'to'")]
    public void BadObstacleFieldsNameTheObjectAndTheFault(string obj, string fault)
    {
        var e = Assert.Throws<FormatException>(() => Parse(obj));
        Assert.Contains("w1/level_04.json", e.Message);
        Assert.Contains(fault, e.Message);
        // The message must stay on a single line even when it lists names or keys.
        Assert.DoesNotContain('\n', e.Message);
    }
}
