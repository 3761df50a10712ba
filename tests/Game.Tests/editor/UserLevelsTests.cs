/*
 * Runs UserLevels against a real folder on disk, checking the file names it picks, the list it
 * returns and the files it leaves behind. TwoBottles supplies most of the levels; a test saves or
 * imports one, then compares the returned file name with List or the folder's contents. That file
 * name is the key for later calls such as RecordStars, Rename and Export, while the level's own
 * name stays in its JSON.
 */
using Microsoft.Xna.Framework;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>The player's levels folder: save, list with stars, rename, delete, import and export, nothing lost on a bad file.</summary>
public class UserLevelsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-mylevels").FullName;
    /// <summary>
    /// Static, so the kinds are loaded once and shared by the tests, while _dir is made anew for
    /// each.
    /// </summary>
    private static readonly LevelKinds Kinds = LevelKinds.Load();

    public void Dispose() => Directory.Delete(_dir, true);

    private static LevelDocument TwoBottles(string name)
    {
        var doc = new LevelDocument(new PieceShapes(Kinds)) { Name = name, Look = 2 };
        doc.Place("platform", new Vector2(5, 0));
        doc.Place("bottle", new Vector2(4.5f, 2));
        doc.Place("bottle", new Vector2(5.5f, 2));
        return doc;
    }

    [Fact]
    public void SavedLevelsAreListedWithTheirStarsAndFollowRenameAndDelete()
    {
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        string first = mine.Save(TwoBottles("Two bottles!"), winningScript: "0.5 down -5.6 -1\n");
        string second = mine.Save(TwoBottles("Two bottles!"));
        // The name is lowercased, the space becomes a dash and the exclamation mark goes. The
        // second save finds the name taken and adds -2 instead of overwriting.
        Assert.Equal(("two-bottles.json", "two-bottles-2.json"), (first, second));
        mine.RecordStars(first, 2);
        // A worse result later must not lower the stars: the list below still shows 2.
        mine.RecordStars(first, 1);
        // The expected order matches an ordinal sort of the file names, where '-' comes before
        // '.'.
        Assert.Equal(new[] { ("two-bottles-2.json", "Two bottles!", 0, false), ("two-bottles.json", "Two bottles!", 2, true) },
            mine.List().Select(e => (e.File, e.Name, e.Stars, e.Proven)));
        // the saved file is the game's level format, its look kept
        Assert.Equal(2, LevelFile.Read(mine.PathOf(first), Kinds).Look);

        // Stars and script belong to the file name, so both have to move with it; the folder
        // listing below would show a script left under the old name.
        string renamed = mine.Rename(first, "High shelf", Kinds);
        mine.Delete(second);
        Assert.Equal(new[] { ("high-shelf.json", "High shelf", 2, true) }, mine.List().Select(e => (e.File, e.Name, e.Stars, e.Proven)));
        Assert.Equal(new[] { "high-shelf.json", "high-shelf.win.txt", UserLevels.StarsFile }, Directory.GetFiles(mine.Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ImportTakesOnlyWhatTheGameLoadsAndExportCarriesTheScript()
    {
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        var outside = Path.Combine(_dir, "shared.json");
        File.WriteAllText(outside, """{ "name": "From a friend", "ballCount": 3, "objects": [ { "kind": "bottle", "position": [1, -2.5] } ] }""");
        // Named after the name inside the JSON, not after shared.json.
        string file = mine.Import(outside, Kinds);
        Assert.Equal("from-a-friend.json", file);

        var broken = Path.Combine(_dir, "broken.json");
        File.WriteAllText(broken, """{ "ballCount": 3, "objects": [ { "kind": "crate", "position": [1, 0] } ] }""");
        var e = Assert.Throws<FormatException>(() => mine.Import(broken, Kinds));
        Assert.Contains("unknown kind 'crate'", e.Message);
        Assert.Single(mine.List());

        string proven = mine.Save(TwoBottles("Proven"), winningScript: "1 down -5.6 -1\n");
        // The out folder does not exist yet, so the export has to make it. The script goes beside
        // the level under the same stem, as gift.win.txt.
        mine.Export(proven, Path.Combine(_dir, "out", "gift.json"));
        Assert.Equal(mine.Read(proven), File.ReadAllText(Path.Combine(_dir, "out", "gift.json")));
        Assert.Equal("1 down -5.6 -1\n", File.ReadAllText(Path.Combine(_dir, "out", "gift.win.txt")));
        Assert.Throws<ArgumentException>(() => mine.Read("../settings.json"));
    }

    // a name a player types or a file brings; the file it is saved under
    public static TheoryData<string, string> Names => new()
    {
        { "../../etc/passwd", "etc-passwd.json" },
        { "a/b\\c:d", "a-b-c-d.json" },
        { "tab\there\u0007bell\n", "tab-here-bell.json" },
        { "\u202Eevil", "evil.json" },
        { "CON", "con-level.json" },
        { "   ", "level.json" },
        { "...", "level.json" },
        { "日本語のレベル", "日本語のレベル.json" },
        { new string('x', 200), new string('x', UserLevels.MaxStem) + ".json" },
    };

    /// <summary>
    /// Separators and control characters become dashes or vanish: a/b\c:d gives a-b-c-d. CON, a
    /// device name on Windows, gets a suffix, a name with nothing usable left becomes "level", and
    /// a long one is cut to MaxStem characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void ALevelsNameBecomesASafeFileNameAndTheNameStaysInside(string name, string file)
    {
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        var doc = TwoBottles(name);
        Assert.Equal(file, mine.Save(doc));
        Assert.Equal(Path.Combine(mine.Folder, file), Path.GetFullPath(mine.PathOf(file)));
        // The typed name survives unchanged inside the file, whatever the file name has lost.
        Assert.Equal(name, mine.List().Single().Name);
    }

    [Fact]
    public void AWinningScriptLeftBehindDoesNotMakeANewLevelProven()
    {
        var mine = new UserLevels(Path.Combine(_dir, "levels"));
        Directory.CreateDirectory(mine.Folder);
        // A script without its level. Had the save taken shelf.json, this file would pair with it
        // and mark an unproven level as proven, so the stem counts as taken: the save goes to -2
        // and the import to -3.
        File.WriteAllText(Path.Combine(mine.Folder, "shelf.win.txt"), "0.5 down -5.6 -1\n");
        Assert.Equal("shelf-2.json", mine.Save(TwoBottles("Shelf")));
        var outside = Path.Combine(_dir, "shelf.json");
        File.WriteAllText(outside, TwoBottles("Shelf").ToJson());
        Assert.Equal("shelf-3.json", mine.Import(outside, Kinds));
        Assert.All(mine.List(), e => Assert.False(e.Proven));
    }
}
