/*
 * Checks how WorldLevels.Count turns level files into one count per world, first for the shipped
 * content and then for a temporary folder holding only w2.
 */
namespace Tallyfoss.Game.Tests.core;

public class WorldLevelsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-worldlevels").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void TheShippedWorldsCountTheirFiles()
    {
        // Adding or removing shipped levels can change these numbers, and the world selection's
        // totals must agree with them.
        Assert.Equal(new[] { 80, 30, 20, 20, 20 }, WorldLevels.Count());
        Assert.Equal(WorldLevels.Count(), WorldSelectionHandler.totalLevels);
    }

    [Fact]
    public void ANewFileAddsALevelAndGapsAndStrayNamesDoNot()
    {
        var w2 = Directory.CreateDirectory(Path.Combine(_dir, "w2")).FullName;
        for (int n = 1; n <= 20; n++) File.WriteAllText(Path.Combine(w2, $"level_{n:00}.json"), "{}");
        // The result is indexed by world number, so w2 is entry 2.
        Assert.Equal(20, WorldLevels.Count(_dir)[2]);
        File.WriteAllText(Path.Combine(w2, "level_21.json"), "{}");
        Assert.Equal(new[] { 0, 0, 21, 0, 0 }, WorldLevels.Count(_dir));
        // a level file further on leaves the numbers between as levels not in the game yet
        File.WriteAllText(Path.Combine(w2, "level_25.json"), "{}");
        foreach (var stray in new[] { "level_30.json.bak", "level_3a.json", "level_9999.json", "level_40.win.txt", "level_1.json" })
            File.WriteAllText(Path.Combine(w2, stray), "{}");
        // The highest accepted number decides, not the number of files: levels 1 to 21 and 25 are
        // 22 files but count as 25.
        Assert.Equal(25, WorldLevels.Count(_dir)[2]);
    }
}
