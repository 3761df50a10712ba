using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// `levelcheck --validate FILE…`: every fault of each level file at once, each as <c>FILE:LINE: PATH: message</c>, by the
/// loader's rules and then the layout rules of the level tests (the file's objects without a fault are built in the real
/// game, in the look of the world the file is in, and looked at before the first throw at both window shapes).
/// </summary>
public static partial class Validation
{
    /// <summary>Long enough for the ball to reach the slingshot and the stacks to settle, as the level tests wait.</summary>
    public const double AtRest = 2.0;

    [GeneratedRegex(@"[/\\]w(\d)[/\\]level_(\d{2,3})\.json$")]
    private static partial Regex GameLevelPath();

    /// <summary>Prints the faults of each file; 0 when none has any, 1 otherwise.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output)
    {
        LevelKinds kinds;
        try { kinds = LevelKinds.Load(); }
        catch (FormatException e)
        {
            output.WriteLine("levelcheck: " + e.Message);
            return 1;
        }
        int faulty = 0;
        foreach (var file in files)
        {
            var issues = Check(file, kinds);
            foreach (var issue in issues.OrderBy(i => i.Line == 0 ? int.MaxValue : i.Line))
                output.WriteLine($"{file}:{(issue.Line > 0 ? issue.Line.ToString(CultureInfo.InvariantCulture) + ":" : "")} {(issue.Path.Length > 0 ? issue.Path + ": " : "")}{issue.Message}");
            output.WriteLine(issues.Count == 0 ? $"{file}: no faults" : $"{file}: {issues.Count} fault(s)");
            if (issues.Count > 0) faulty++;
        }
        LevelRun.CleanScratch();
        return faulty == 0 ? 0 : 1;
    }

    /// <summary>Every fault of one file: the loader's, then the layout's.</summary>
    public static List<LevelIssue> Check(string file, LevelKinds kinds)
    {
        string text;
        try
        {
            var bytes = Engine.Storage.RegularFile.ReadAll(file, LevelFile.MaxFileBytes);
            var utf8 = bytes.AsSpan();
            if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(utf8);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new List<LevelIssue> { new("", 0, -1, "cannot read the level: " + e.Message) };
        }
        var issues = LevelValidator.Check(text, kinds, out var valid);
        if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is not JsonObject
            { } root || root["objects"] is not JsonArray objects)
            return issues;
        // the objects without a fault, built as a level of their own: their layout is checked even while others are wrong
        var kept = new JsonArray(valid.Select(i => objects[i]!.DeepClone()).ToArray());
        var kindNames = valid.Select(i => objects[i]!["kind"]!.GetValue<string>()).ToList();
        if (!kindNames.Contains("bottle")) return issues;
        int balls = root["ballCount"] is JsonValue bc && bc.TryGetValue(out int b) && b is >= 1 and <= 20 ? b : 3;
        var clean = new JsonObject { ["name"] = "validation", ["ballCount"] = balls, ["objects"] = kept };
        var lines = JsonLines.Read(text);
        foreach (var p in Layout(clean.ToJsonString(), file, kindNames))
        {
            int index = p.Owner >= 0 && p.Owner < valid.Count ? valid[p.Owner] : -1;
            string path = index >= 0 ? $"objects[{index}].position" : "";
            // labels count the built objects; the file's own numbering is what the author sees
            string message = index >= 0 ? p.Message.Replace($" #{p.Owner + 1} ", $" objects[{index}] ", StringComparison.Ordinal) : p.Message;
            issues.Add(new LevelIssue(path, lines.LineOf(path), index, message));
        }
        return issues;
    }

    /// <summary>The layout problems of a level text built in the game as the level its file names (else world 0's first).</summary>
    private static List<LayoutProblem> Layout(string levelText, string file, List<string> kinds)
    {
        int world = 0, level = 0;
        var m = GameLevelPath().Match(Path.GetFullPath(file));
        if (m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) is int w && w < WorldLevels.Worlds)
        {
            world = w;
            level = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - 1;
        }
        if (level >= WorldSelectionHandler.totalLevels[world]) level = 0;
        var scratch = Path.Combine(Path.GetTempPath(), $"levelcheck-validate-{Environment.ProcessId}.json");
        File.WriteAllText(scratch, levelText);
        try
        {
            using var run = new LevelRun(world, level, "", levelFile: scratch);
            var parent = GameObject.Find(GameScenes.LevelsParentName);
            var layout = parent?.transform.Children.FirstOrDefault(c => c.gameObject.name == "Level" + (level + 1));
            if (layout == null || Camera.main == null) return new List<LayoutProblem>();
            var owners = LayoutMeasure.Owners(layout);
            // the bodies are made on the first step
            run.Frame();
            var before = LayoutMeasure.Pieces(owners, kinds).Where(p => p.OfLevel).Select(p => p.Owner).ToHashSet();
            run.RunUntil(() => false, AtRest);
            var pieces = LayoutMeasure.Pieces(owners, kinds);
            var problems = LevelLayout.Find(pieces, LayoutMeasure.Views(Camera.main, GameObject.Find("HUD")));
            // a piece that fell out of the level before the first throw is not there to be looked at
            foreach (int gone in before.Except(pieces.Where(p => p.OfLevel).Select(p => p.Owner)).Order())
                problems.Add(new LayoutProblem(gone, LayoutRule.OutOfView, $"{kinds[gone]} #{gone + 1} falls out of the level before the first throw"));
            return problems;
        }
        finally { File.Delete(scratch); }
    }
}
