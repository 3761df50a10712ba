using System.Text.Json.Nodes;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// What a kind of content/levels/kinds.json says of itself, beyond how it is built: the pictures its pieces are drawn
/// with (the art check requires them from here) and a size for every kind the drafting kit places by its bottom edge.
/// </summary>
public class KindEntryTests
{
    private static readonly JsonObject Kinds = JsonNode.Parse(File.ReadAllText(LevelKinds.DefaultPath))!["kinds"]!.AsObject();

    [Fact]
    public void EveryKindNamesItsPicturesAndEachIsADrawnFile()
    {
        var drawn = Directory.EnumerateFiles(Path.Combine(Engine.ContentPaths.Root, "art"), "*.svg", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var (name, node) in Kinds)
        {
            if (node?["pictures"] is not JsonArray pictures) { problems.Add($"{name}: no \"pictures\""); continue; }
            var materials = node["materials"] is JsonArray ms ? ms.Select(m => (string)m!).ToArray() : new[] { (string?)node["material"] ?? "" };
            foreach (var picture in pictures.Select(p => (string)p!))
                foreach (var file in picture.Contains("{material}") ? materials.Select(m => picture.Replace("{material}", m)) : new[] { picture })
                    if (!drawn.Contains(file)) problems.Add($"{name}: no picture {file}.svg");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void AFootprintIsGivenOnlyWhereTheTemplateSizesItself()
    {
        // a "size" is what a level may change; a "footprint" only tells tools how big the template's piece is
        var both = Kinds.Where(k => k.Value?["size"] != null && k.Value?["footprint"] != null).Select(k => k.Key).ToList();
        Assert.Empty(both);
        Assert.Equal(new[] { 0.3, 0.92 }, Kinds["bottle"]!["footprint"]!.AsArray().Select(v => (double)v!));
        Assert.Throws<FormatException>(() => LevelFile.Parse("""{ "ballCount": 3, "objects": [ { "kind": "bottle", "position": [9, 0], "size": [1, 1] } ] }""", "w1/level_04.json", LevelKinds.Load()));
    }
}
