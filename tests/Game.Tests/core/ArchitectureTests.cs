/*
 * Holds the engine's independence from the game, and the architecture page's paths, against the
 * compiled engine assembly and the source tree. Both tests need the sources on disk, because Root
 * climbs from the test's output folder to the one holding Tallyfoss.sln.
 */
using System.Text.RegularExpressions;

namespace Tallyfoss.Game.Tests.core;

/// <summary>The rule between the layers, and the developer page that describes them staying true.</summary>
public class ArchitectureTests
{
    private static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyfoss.sln"))) return d.FullName;
        throw new InvalidOperationException("Tallyfoss.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheEngineKnowsNothingOfTheGameNorOfWhatOnlyToolsAndTestsNeed()
    {
        var engine = typeof(Engine.Runtime).Assembly;
        // The compiler records only references that the code uses, so this catches real use of
        // another Tallyfoss assembly.
        var ours = engine.GetReferencedAssemblies().Where(a => a.Name!.StartsWith("Tallyfoss", StringComparison.Ordinal)).Select(a => a.Name).ToList();
        Assert.Empty(ours);
        // This is a plain text search, so even a comment in the engine that mentions the game's
        // namespace fails it. Build output under obj and bin is skipped.
        var naming = Directory.EnumerateFiles(Path.Combine(Root(), "src", "Engine"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(f => File.ReadAllText(f).Contains("Tallyfoss.Game", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Root(), f)).ToList();
        Assert.Empty(naming);
        // the window demo's scenes and the GIF writer live with the tests and the promotion tool
        var misplaced = engine.GetTypes().Where(t => t.Name.StartsWith("Demo", StringComparison.Ordinal) || t.Name == "GifEncoder").Select(t => t.FullName).ToList();
        Assert.Empty(misplaced);
    }

    [Fact]
    public void EveryPathTheArchitecturePageNamesExists()
    {
        var root = Root();
        var page = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        // Only the part of a code span before its first space counts, so `tools/Fuzz --inputs 5`
        // is checked as tools/Fuzz. Spans containing "<" are patterns, not real paths, and are
        // dropped.
        var named = Regex.Matches(page, "`([^`]+)`").Select(m => m.Groups[1].Value.Split(' ')[0])
            .Where(p => Regex.IsMatch(p, "^(src|tests|tools|content|bench|docs)/") && !p.Contains('<')).Distinct().ToList();
        // If the page's markup changed and the pattern matched nothing, the list of missing paths
        // would be empty and the test would pass without checking anything.
        Assert.True(named.Count > 20, "the page should name the places it describes");
        var missing = named.Where(p => !File.Exists(Path.Combine(root, p)) && !Directory.Exists(Path.Combine(root, p))).ToList();
        Assert.Empty(missing);
    }
}
