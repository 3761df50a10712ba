/*
 * Checks the text form in which StoredArrays keeps int and bool arrays in a settings store, and
 * what a reader gets when the key is absent or its value is damaged. Each row of Cases carries an
 * Act, a delegate that reads, or writes and then reads, through StoredArrays; a single theory runs
 * them all and compares the array, the error lines and the value left in the store. The rule
 * behind the rows is that a missing key gives the default array without an error, while a bad
 * value gives an empty array and one error line.
 */
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;
using Act = System.Func<Tallyfoss.Engine.Storage.ISettings, string, System.Action<string>, System.Array>;

namespace Tallyfoss.Game.Tests.core;

/// <summary>
/// The Base64 texts are the storage format itself: if a row fails after a change to StoredArrays,
/// arrays that players have already saved may no longer read.
/// </summary>
public class StoredArraysTests
{
    /// <summary>
    /// Returns the read as a delegate, so a row can state its defaults while the theory supplies
    /// the store, the key and the error sink.
    /// </summary>
    private static Act ReadInts(int defaultValue, int defaultSize) =>
        (store, key, error) => StoredArrays.GetIntArray(store, key, defaultValue, defaultSize, error);

    private static Act ReadBools(bool defaultValue, int defaultSize) =>
        (store, key, error) => StoredArrays.GetBoolArray(store, key, defaultValue, defaultSize, error);

    // Writes, then reads back with a default that must not show up.
    private static Act WriteInts(params int[] values) => (store, key, error) =>
    {
        // The default of one 99 would show up if the write had been lost, since no row writes that
        // array. It matters most for the empty array, which must come back empty and not as the
        // default.
        Assert.True(StoredArrays.SetIntArray(store, key, values, error));
        return StoredArrays.GetIntArray(store, key, 99, 1, error);
    };

    private static Act WriteBools(params bool[] values) => (store, key, error) =>
    {
        Assert.True(StoredArrays.SetBoolArray(store, key, values, error));
        // Here the default is a single true, which no row writes either.
        return StoredArrays.GetBoolArray(store, key, true, 1, error);
    };

    /// <summary>
    /// Builds a mostly false array from the positions that are true: Bools(20, 0) has 20 entries
    /// with only the first set. An index at or past count throws.
    /// </summary>
    private static bool[] Bools(int count, params int[] trueAt)
    {
        var values = new bool[count];
        foreach (int i in trueAt)
        {
            values[i] = true;
        }
        return values;
    }

    // name, key, value stored before (null: key absent), operation, expected array,
    // value stored afterwards (null: as before), expected error line (null: none)
    public static TheoryData<string, string, string?, Act, Array, string?, string?> Cases => new()
    {
        { "six power-ball counts", "ballPowerCounts", null, WriteInts(2, 2, 2, 2, 2, 2),
            new[] { 2, 2, 2, 2, 2, 2 }, "AQIAAAACAAAAAgAAAAIAAAACAAAAAgAAAA==", null },
        { "little-endian and negative ints", "k", null, WriteInts(-1, 0x01020304),
            new[] { -1, 0x01020304 }, "Af////8EAwIB", null },
        { "empty int array is not the default", "_levelStars0", null, WriteInts(),
            Array.Empty<int>(), "AQ==", null },
        { "stored empty int array", "_levelStars0", "AQ==", ReadInts(0, 20), Array.Empty<int>(), null, null },
        { "20 bools, first true", "_unlockedlevels3", null, WriteBools(Bools(20, 0)),
            Bools(20, 0), "AhQAAAABAAA=", null },
        { "true, true, false", "k", null, WriteBools(true, true, false),
            new[] { true, true, false }, "AgMAAAAD", null },
        { "stored length wins over default size", "_levelStars1", "AQIAAAACAAAAAgAAAAIAAAACAAAAAgAAAA==",
            ReadInts(0, 30), new[] { 2, 2, 2, 2, 2, 2 }, null, null },
        { "fresh install: level stars of world 2", "_levelStars2", null, ReadInts(0, 20), new int[20], null, null },
        { "fresh install: unlocked levels of world 0", "_unlockedlevels0", null, ReadBools(false, 80), new bool[80], null, null },
        { "fresh install: power balls", "ballPowerCounts", null, ReadInts(2, 6), new[] { 2, 2, 2, 2, 2, 2 }, null, null },
        { "count 10 with one byte of bits", "k", "AgoAAAD/", ReadBools(true, 3), Bools(10, 0, 1, 2, 3, 4, 5, 6, 7), null, null },
        { "bool array read as int array", "_unlockedlevels1", "Ah4AAAABAAAg", ReadInts(0, 30),
            Array.Empty<int>(), null, "_unlockedlevels1 is not a Int32 array" },
        { "bool array of odd length read as int array", "k", "AhQAAAABAAA=", ReadInts(0, 20),
            Array.Empty<int>(), null, "Corrupt preference file for k" },
        { "int array read as bool array", "k", "AQcAAAA=", ReadBools(false, 1),
            Array.Empty<bool>(), null, "k is not a boolean array" },
        { "too short for a bool array", "k", "AQ==", ReadBools(false, 1),
            Array.Empty<bool>(), null, "Corrupt preference file for k" },
        { "negative bool count", "k", "Av////8=", ReadBools(false, 1),
            Array.Empty<bool>(), null, "Corrupt preference file for k" },
        { "invalid Base64 as int array", "k", "not*base64", ReadInts(0, 5),
            Array.Empty<int>(), null, "Corrupt preference file for k" },
        { "invalid Base64 as bool array", "k", "AgMAAAA", ReadBools(false, 5),
            Array.Empty<bool>(), null, "Corrupt preference file for k" },
        { "empty string", "k", "", ReadInts(0, 5), Array.Empty<int>(), null, "Corrupt preference file for k" },
    };

    /// <summary>
    /// In the row with count 10 and one byte of bits, the first eight entries are true and the two
    /// without stored bits read as false, not as the default true. Reading bools as ints gives one
    /// of two messages, depending on the length of the stored data, so both are pinned.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Arrays_are_stored_and_read_in_the_stored_format(
        string name, string key, string? storedBefore, Act act, Array expected, string? storedAfter, string? expectedError)
    {
        // A new store for each row keeps rows that use the same key, such as "k", from seeing each
        // other's values.
        var store = NewStore();
        if (storedBefore != null)
        {
            store.SetString(key, storedBefore);
        }
        var errors = new List<string>();

        Array result = act(store, key, errors.Add);

        // Compared separately because the result is typed only as Array; the row's name is the
        // message, to tell which row failed.
        Assert.True(expected.GetType() == result.GetType(), name);
        Assert.Equal(expected, result);
        // The whole list is compared, so a second error line, or one where none is expected, fails
        // as well.
        Assert.Equal(expectedError == null ? [] : new[] { expectedError }, errors);
        string? nowStored = store.HasKey(key) ? store.GetString(key) : null;
        // With no storedAfter the value must be as before. If both are null the key must still be
        // absent, so reading a default may not write it; a damaged value likewise has to stay in
        // place after a failed read.
        Assert.Equal(storedAfter ?? storedBefore, nowStored);
    }

    /// <summary>
    /// The key exists but holds another type, so the default size of 3 must not be used: both
    /// readers return an empty array with the error for corrupt data. The number 500 must still be
    /// there afterwards, as a failed read may not erase it.
    /// </summary>
    [Fact]
    public void A_key_holding_an_int_reads_as_corrupt_and_stays_an_int()
    {
        var store = NewStore();
        store.SetInt("coins", 500);
        var errors = new List<string>();

        Assert.Empty(StoredArrays.GetIntArray(store, "coins", 0, 3, errors.Add));
        Assert.Empty(StoredArrays.GetBoolArray(store, "coins", false, 3, errors.Add));

        Assert.Equal(["Corrupt preference file for coins", "Corrupt preference file for coins"], errors);
        Assert.Equal(500, store.GetInt("coins"));
    }

    // A store that is never saved: the directory does not exist and nothing creates it.
    private static SettingsStore NewStore() =>
        new(Path.Combine(Path.GetTempPath(), "tallyfoss-unsaved-" + Guid.NewGuid().ToString("N")));
}
