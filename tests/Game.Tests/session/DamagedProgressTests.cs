/*
 * Puts bad or extreme values into the settings and checks what a win, a page or a direct read
 * makes of them. Win plays the first level through to its payout, and Store writes a case's value
 * as an int or a string. A three-star win pays 300 when no stars are stored and nothing when three
 * are, which is what the expected coins rest on. StoredProgress keeps its repairs in static state,
 * so tests that look at them call Reset before the action.
 */
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.session;

/// <summary>Stored progress that was damaged, cut short or pushed to its limits never blocks play or pays twice.</summary>
public class DamagedProgressTests
{
    private static readonly Microsoft.Xna.Framework.Vector2 Miss = new(-1.5f, -1.8f);

    /// <summary>
    /// The throw is not meant to hit anything; DropBottles is what clears the level. After the
    /// panel opens, the wait of 2.1 seconds lets the payout finish, since callers read the coins as
    /// soon as this returns.
    /// </summary>
    private static void Win(GameFixture f)
    {
        var gm = f.Load();
        f.Throw(Miss);
        f.DropBottles();
        f.Until(() => gm.gameOverPanel!.activeSelf, what: "level complete");
        f.Seconds(2.1f);
    }

    // what is stored for the level array before the first win (null: nothing), and whether that is damage
    public static TheoryData<string, object?, bool> UnlockCases => new()
    {
        { "not Base64", "not*base64", true },
        { "an int where the array belongs", 7, true },
        { "an int array in place of a bool array", StoredArrays.EncodeIntArray([1, 1]), true },
        { "a bool count of 2^20", StoredArrays.EncodeBoolArray(new bool[1 << 20]), false },
        { "a count of 1", StoredArrays.EncodeBoolArray([true]), false },
        { "a count of 200", StoredArrays.EncodeBoolArray(new bool[200]), false },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void A_damaged_or_missized_unlock_array_still_opens_the_next_level_and_is_stored_at_the_worlds_size(string name, object? stored, bool damaged)
    {
        using var f = new GameFixture();
        Store(f.Settings, "_unlockedlevels0", stored);
        int told = 0;
        // Reset comes before the win, so the counter sees only repairs made during it.
        StoredProgress.Reset();
        StoredProgress.Repaired = () => told++;

        Win(f);

        // The last argument asks for no default entries, so a missing array would come back empty
        // and a length of 80 can only come from the store.
        var open = StoredArrays.GetBoolArray(f.Settings, "_unlockedlevels0", false, 0);
        Assert.True(open.Length == 80, $"{name}: stored {open.Length} entries");
        Assert.True(open[1], name);
        // A wrong length alone is not damage. Arrays of 1, 200 or 2^20 entries are brought to 80
        // without a word, while a value that cannot be decoded is reported once.
        Assert.Equal(damaged ? 1 : 0, told);
        Assert.Equal(damaged, f.Errors.Any(e => e.Contains("_unlockedlevels0") && e.Contains("replaced by the default")));
    }

    [Fact]
    public void A_damaged_stars_array_is_repaired_once_so_a_repeated_win_pays_nothing()
    {
        using var f = new GameFixture();
        f.Settings.SetString("_levelStars0", "AQ*broken");
        int told = 0;
        StoredProgress.Reset();
        StoredProgress.Repaired = () => told++;

        Win(f);
        Assert.Equal(300, GameManager.GetCoins());
        Assert.Equal(3, StoredArrays.GetIntArray(f.Settings, "_levelStars0", 0, 0)[0]);

        // The first win stored 3 stars in the repaired array, so this one gains none and the coins
        // stay at 300. If the damage were still there, the stars would read as 0 and another 300
        // would be paid.
        Win(f);
        Assert.Equal(300, GameManager.GetCoins());
        Assert.Equal(1, told);
    }

    [Fact]
    public void The_level_page_shows_the_worlds_levels_whatever_the_stored_count()
    {
        // The three values are text that is no array, far too many entries and too few.
        foreach (var stored in new object[] { "garbage", StoredArrays.EncodeBoolArray(new bool[1 << 20]), StoredArrays.EncodeBoolArray([true]) })
        {
            using var f = new MenuFixture();
            Store(f.Settings, "_unlockedlevels0", stored);
            f.Load("LevelSelection");
            f.Frames(1);
            Assert.True(f.Press(GameObject.Find("Canvas/WorldPage/WorldsScroll/WorldsContent")!.transform.GetChild(0).GetChild(0).gameObject));
            f.Frames(1);
            var grid = f.Find("Canvas/LevelPage0/LevelsScroll/Levels").transform;
            Assert.Equal(80, grid.childCount);
            // The large array holds only false, so the first level must be open whatever its
            // stored flag says.
            Assert.True(grid.GetChild(0).gameObject.GetComponent<Button>()!.interactable, $"{stored}: level 1 can be started");
        }
    }

    [Fact]
    public void A_repaired_value_is_kept_in_a_corrupt_file_beside_the_settings()
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-repair").FullName;
        var old = StoredSettings.Store;
        try
        {
            var store = new SettingsStore(dir);
            // An int stands where an encoded array belongs, which counts as damage.
            store.SetInt("_levelStars1", 12);
            StoredSettings.Store = store;
            StoredProgress.Reset();

            // Reading is enough to start the repair: the caller gets 30 zeros, the default at the
            // length it asked for.
            Assert.Equal(new int[30], StoredProgress.Ints("_levelStars1", 0, 30));

            var kept = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
            // The kept file shows the settings as they were before the repair, with the 12 still
            // in place.
            Assert.Equal("{\n  \"_levelStars1\": 12\n}\n", File.ReadAllText(kept));
            // The default is also written back, so the next read finds a valid array.
            Assert.Equal(StoredArrays.EncodeIntArray(new int[30]), store.GetString("_levelStars1"));
            Assert.Equal(["_levelStars1"], StoredProgress.RepairedKeys);
        }
        finally
        {
            StoredSettings.Store = old;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// In the first case 2147483600 + 300 would pass int.MaxValue by 253 and wrap to a negative
    /// number, so the sum must stop at the maximum. In the second, -500 counts as 0 and the win
    /// leaves 300, not -200.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 0, 3, int.MaxValue)] // a win near the top stays at the top
    [InlineData(-500, 0, 3, 300)]                // a negative balance reads as 0
    [InlineData(int.MaxValue, 2, 3, int.MaxValue)]
    public void Coins_saturate_at_the_int_maximum_and_never_go_below_zero(int storedCoins, int storedStars, int stars, int expected)
    {
        using var f = new GameFixture();
        f.Settings.SetInt(GameManager.CoinsKey, storedCoins);
        var gm = f.Load();
        f.Frames(2);
        // Earlier stars have to be stored before the win is shown, because the payout depends on
        // them.
        if (storedStars > 0) LevelSelectionHandler.SetStarsOfLevel(0, 0, storedStars);
        gm.NewShowStars(stars);
        f.Seconds(2.1f);
        Assert.Equal(expected, GameManager.GetCoins());
        Assert.Equal(expected, f.Settings.GetInt(GameManager.CoinsKey));

        // The first deduction empties any balance, and taking 5 more from 0 must leave 0.
        GameManager.DeductCoins(int.MaxValue);
        GameManager.DeductCoins(5);
        Assert.Equal(0, f.Settings.GetInt(GameManager.CoinsKey));
    }

    // stored coins, stored stars of level 1, what a 3-star win of level 1 leaves: coins, then the stored stars
    public static TheoryData<string, object, int, int, int> OddValueCases => new()
    {
        { "coins as numeric text", "1234", 0, 1534, 3 },
        { "coins as numeric text with spaces and a sign", " +40 ", 0, 340, 3 },
        { "stars far below 0", 100, -1000, 400, 3 },
        { "stars above 3", 100, 7, 100, 3 },
        { "stars at the int minimum", 0, int.MinValue, 300, 3 },
    };

    /// <summary>
    /// Values are brought into range before the sum: "1234" gives 1234 + 300 = 1534, -1000 stars
    /// count as 0 and pay the full 300, and 7 stars count as 3 and pay nothing. At int.MinValue,
    /// subtracting the raw value from 3 would overflow.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValueCases))]
    public void Odd_stored_values_read_within_their_range_and_a_win_pays_from_them(string name, object coins, int stars, int expectedCoins, int expectedStars)
    {
        using var f = new GameFixture();
        Store(f.Settings, GameManager.CoinsKey, coins);
        var stored = new int[80];
        stored[0] = stars;
        f.Settings.SetString("_levelStars0", StoredArrays.EncodeIntArray(stored));
        StoredProgress.Reset();
        LevelSelectionHandler.ReadProgress(0); // as a start at the level, or its page, reads them

        Win(f);

        Assert.True(expectedCoins == GameManager.GetCoins(), $"{name}: {GameManager.GetCoins()} coins");
        Assert.Equal(expectedStars, StoredProgress.Ints("_levelStars0", 0, 80)[0]);
        // A value outside its range is read within it but is not damage, so no repair may be
        // recorded.
        Assert.Empty(StoredProgress.RepairedKeys);
    }

    [Fact]
    public void Power_ball_counts_outside_their_range_read_within_it()
    {
        using var f = new GameFixture();
        // The two negative counts must read as 0 and int.MaxValue as MaxPowerBalls, while 5, 0 and
        // 2 stay as they are.
        f.Settings.SetString(GameManager.BallCountsKey, StoredArrays.EncodeIntArray([-3, 5, int.MaxValue, 0, 2, -1]));
        var gm = f.Load();
        f.Frames(2);
        Assert.Equal([0, 5, StoredProgress.MaxPowerBalls, 0, 2, 0], GameManager.ballCounts);
        Assert.False(gm.ChangeBallCounts(0)); // none to use
    }

    /// <summary>
    /// A value that is neither an int nor a string, null included, writes nothing and leaves the
    /// key as it was.
    /// </summary>
    private static void Store(ISettings settings, string key, object? value)
    {
        if (value is int i) settings.SetInt(key, i);
        else if (value is string s) settings.SetString(key, s);
    }
}
