/*
 * Keeps the schema file on disk, the shipped levels and the level loader in agreement. One test
 * compares the file with the text LevelSchema generates. The other two read that same file and run
 * SchemaCheck.Errors, once over the shipped levels, expecting no errors, and once over small
 * faulty levels that LevelFile.Parse must refuse as well. A stale schema file can therefore upset
 * all three, so look at the comparison first.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyfoss.Game.Tests.core;

/// <summary>The level schema: made from kinds.json as it stands, named by every level file, and taking every shipped level.</summary>
public class LevelSchemaTests
{
    /// <summary>
    /// JsonNode.Parse throws on comments and trailing commas by default; level files may hold both.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The texts are compared exactly, white space included. Assert.True is used so that the
    /// failure shows the command that rebuilds the file.
    /// </summary>
    [Fact]
    public void TheSchemaFileIsTheOneKindsJsonMakes()
        => Assert.True(File.ReadAllText(LevelSchema.DefaultPath) == LevelSchema.Text(),
            "content/levels/level.schema.json is out of date with kinds.json: run `dotnet run --project tools/LevelCheck -- --schema`");

    [Fact]
    public void EveryShippedLevelNamesTheSchemaAndPassesIt()
    {
        var schema = JsonNode.Parse(File.ReadAllText(LevelSchema.DefaultPath))!;
        var files = Directory.GetFiles(Path.Combine(Engine.ContentPaths.Root, "levels"), "level_*.json", SearchOption.AllDirectories);
        // The exact count keeps the loop from passing on an empty or half-found folder, and must
        // change when levels are added or removed.
        Assert.Equal(170, files.Length);
        foreach (var file in files)
        {
            var level = JsonNode.Parse(File.ReadAllText(file), documentOptions: Lenient)!;
            Assert.Equal(LevelSchema.Reference, level["$schema"]?.GetValue<string>());
            var errors = SchemaCheck.Errors(schema, level);
            Assert.True(errors.Count == 0, file + ":\n  " + string.Join("\n  ", errors));
        }
    }

    /// <summary>Faults the loader refuses, which the schema must refuse too (else it passes everything).</summary>
    [Theory]
    [InlineData("""{ "kind": "crate", "position": [1, 0] }""", "not one of")]
    [InlineData("""{ "kind": "plank", "position": [1, 0], "material": "cheese" }""", "$.objects[0].material")]
    [InlineData("""{ "kind": "bottle", "position": [1, 0], "size": [1, 1] }""", "\"size\" not allowed")]
    [InlineData("""{ "kind": "box", "position": [1, 900] }""", "$.objects[0].position[1]: 900 above")]
    [InlineData("""{ "kind": "mover", "position": [1, 0] }""", "\"to\" missing")]
    [InlineData("""{ "kind": "portal", "position": [1, 0], "exit": [3, 0], "exitDir": "up" }""", "$.objects[0].exitDir")]
    [InlineData("""{ "kind": "timer", "position": [1, 0], "seconds": 1.5 }""", "$.objects[0].seconds: not integer")]
    public void TheSchemaRefusesWhatTheLoaderRefuses(string obj, string error)
    {
        var schema = JsonNode.Parse(File.ReadAllText(LevelSchema.DefaultPath))!;
        // The faulty object comes first, which fixes its path at $.objects[0]. The bottle after it
        // meets the loader's demand for one, leaving the object's own fault as the reason for
        // refusal.
        var level = JsonNode.Parse($$"""{ "ballCount": 3, "objects": [ {{obj}}, { "kind": "bottle", "position": [0, 0] } ] }""")!;
        Assert.Throws<FormatException>(() => LevelFile.Parse(level.ToJsonString(), "level.json", LevelKinds.Load()));
        var errors = SchemaCheck.Errors(schema, level);
        // One fault may give several schema errors, so it is enough that one of them holds the
        // expected text.
        Assert.True(errors.Any(e => e.Contains(error, StringComparison.Ordinal)), string.Join("\n", errors));
    }
}
