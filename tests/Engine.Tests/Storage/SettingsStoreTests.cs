/*
 * Runs SettingsStore against real files to pin how settings are loaded, saved and kept when
 * damaged. A typical test writes raw contents into a temporary directory, opens a store whose
 * warnings go into a list, and then checks the values, the warnings and the files left behind.
 * What reached the disk is checked through a second store on the same directory, because the first
 * could answer from memory. Damage comes in two grades: a file that cannot be read goes aside
 * whole, while a single value that cannot be held goes aside with a copy of the file. The last
 * test covers DataPaths, which touches no file.
 */
using System.Diagnostics;
using System.Text.Json;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Engine.Tests.Storage;

/// <summary>
/// The tests share no fields: each makes its own directory and lists, so they can run in any order.
/// The one process-wide value read here is DirectorySync.Count, which is why it is compared with an
/// earlier reading.
/// </summary>
public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_new_instance_in_stable_key_order()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.Path);
        store.SetInt("coins", 1200);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("_levelStars0", "AQ+AAA/=");
        store.SetString("text", "naïve \"quoted\" \\ 日本\n");
        store.SetString("empty", "");
        store.SetString("sound", "was text");
        store.SetInt("sound", 0); // a key holds one kind: the later write wins
        Assert.True(store.Flush());

        var warnings = new List<string>();
        var reopened = new SettingsStore(dir.Path, warnings.Add);

        // Must come before the reads below: asking for "text" as an int finds text that is no
        // number, which by itself raises a warning.
        Assert.Empty(warnings);
        Assert.Equal(1200, reopened.GetInt("coins"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("AQ+AAA/=", reopened.GetString("_levelStars0"));
        Assert.Equal("naïve \"quoted\" \\ 日本\n", reopened.GetString("text"));
        Assert.True(reopened.HasKey("empty"));
        // The fallbacks differ from the stored values on purpose. Getting 0 and not 1 proves the
        // int was stored, and getting "fallback" on the next line proves the earlier "was text" is
        // gone.
        Assert.Equal(0, reopened.GetInt("sound", 1));
        Assert.Equal("fallback", reopened.GetString("sound", "fallback"));
        Assert.Equal(7, reopened.GetInt("text", 7));
        Assert.False(reopened.HasKey("absent"));
        // Keys come in ordinal order, not in order of writing: '_' (0x5F) sorts before 'c' (0x63),
        // so "_levelStars0" leads although it was set fourth.
        Assert.Equal(["_levelStars0", "coins", "empty", "max", "min", "sound", "text"], reopened.Keys);

        string json = File.ReadAllText(dir.File(SettingsStore.FileName));
        using var document = JsonDocument.Parse(json);
        // The saved JSON lists its properties in the same order as Keys, which is what makes the
        // byte for byte comparison below possible.
        Assert.Equal(reopened.Keys, document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(json, reopened.ToJson()); // unchanged contents save byte for byte the same
    }

    [Fact]
    public void Many_changes_in_a_frame_are_saved_once_at_its_end()
    {
        using var dir = new TempDirectory();
        var store = new SettingsStore(dir.Path);
        string file = dir.File(SettingsStore.FileName);

        for (int i = 0; i < 500; i++)
        {
            store.SetInt("coins", i);
            store.SetString("Ball_Stat_" + (i % 7), "x" + i);
        }
        // A thousand writes have happened by now, yet setters only change memory; the file first
        // appears at the end of the frame.
        Assert.False(File.Exists(file));

        store.EndFrame();
        // The second call finds nothing changed since the first, so SaveCount stays at 1.
        store.EndFrame();
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(499, new SettingsStore(dir.Path).GetInt("coins"));

        store.SetInt("coins", 499); // same value: nothing to save
        store.EndFrame();
        Assert.Equal(1, store.SaveCount);

        store.SetInt("coins", 500);
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        // A flush with nothing to write still reports success, but it does not count as a save:
        // the total goes from 1 to 2, not 3.
        Assert.True(store.Flush());
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(500, new SettingsStore(dir.Path).GetInt("coins"));
        // The settings file must be alone in the folder, so a save may leave no temporary file
        // behind.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases are a cut-off object, an empty file, two roots that are valid JSON but not
    /// objects, and a doubled comma. Even where "coins": 12 comes before the damage it is not
    /// salvaged: GetInt gives 0.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\": 12")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"coins\"")]
    [InlineData("{\"coins\": 12,, \"sound\": 1}")]
    public void An_unreadable_file_is_kept_aside_and_play_starts_from_defaults(string contents)
    {
        using var dir = new TempDirectory();
        string file = dir.File(SettingsStore.FileName);
        File.WriteAllText(file, contents);
        var warnings = new List<string>();

        var store = new SettingsStore(dir.Path, warnings.Add);

        Assert.Empty(store.Keys);
        Assert.Equal(0, store.GetInt("coins"));
        // A single entry shows that the bad file was moved, not copied: settings.json itself is
        // gone until the next save.
        string aside = Assert.Single(Directory.GetFiles(dir.Path));
        Assert.StartsWith(file + ".corrupt-", aside);
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(warnings));

        store.SetInt("coins", 5);
        Assert.True(store.Flush());
        Assert.Equal(5, new SettingsStore(dir.Path).GetInt("coins"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    /// <summary>
    /// The store holds only strings and 32-bit ints, so fractions, true, null, objects, arrays and
    /// 5000000000 (above 2147483647) are refused. The second argument lists the refused keys,
    /// separated by commas, in file order.
    /// </summary>
    [Theory]
    [InlineData("{\"musicVolume\": 0.5, \"coins\": 300, \"_levelStars0\": \"AQMAAAA=\"}", "musicVolume")]
    [InlineData("{\"coins\": 5000000000, \"sound\": 0}", "coins")]
    [InlineData("{\"coins\": true, \"sound\": 0}", "coins")]
    [InlineData("{\"coins\": 100, \"stars\": {\"w0\": 3}}", "stars")]
    [InlineData("{\"coins\": null, \"sound\": 0, \"language\": \"French\"}", "coins")]
    [InlineData("{\"vsync\": [1], \"coins\": 1.5, \"sound\": 0}", "vsync,coins")]
    public void A_value_the_store_cannot_hold_is_set_aside_alone_and_the_whole_file_kept_as_it_was(string contents, string bad)
    {
        using var dir = new TempDirectory();
        string file = dir.File(SettingsStore.FileName);
        File.WriteAllText(file, contents);
        var warnings = new List<string>();

        var store = new SettingsStore(dir.Path, warnings.Add);

        string[] badKeys = bad.Split(',');
        // Refused keys keep their file order, unlike Keys: the last case expects vsync before
        // coins, where sorting would swap them.
        Assert.Equal(badKeys, store.SetAsideKeys);
        using (var original = JsonDocument.Parse(contents))
        {
            var good = original.RootElement.EnumerateObject().Where(p => !badKeys.Contains(p.Name)).ToList();
            Assert.Equal(good.Select(p => p.Name).Order(StringComparer.Ordinal), store.Keys);
            foreach (var p in good)
            {
                if (p.Value.ValueKind == JsonValueKind.Number) Assert.Equal(p.Value.GetInt32(), store.GetInt(p.Name));
                else Assert.Equal(p.Value.GetString(), store.GetString(p.Name));
            }
        }
        // Here the original file stays in place and the aside is a copy, so the predicate leaves
        // the original out. The count of 2 at the end of the test relies on both being there.
        string aside = Assert.Single(Directory.GetFiles(dir.Path), f => f != file);
        Assert.StartsWith(file + ".corrupt-", aside);
        Assert.Equal(File.ReadAllBytes(aside), System.Text.Encoding.UTF8.GetBytes(contents));
        Assert.Equal(badKeys.Length, warnings.Count);
        // Warnings are paired with keys by position, one for each refused key in the same order.
        // Only the first has to name the copy, since one copy serves them all.
        Assert.All(badKeys.Zip(warnings), kw => Assert.Contains($"\"{kw.First}\"", kw.Second));
        Assert.Contains(aside, warnings[0]);

        // the next save drops the unreadable keys; the copy aside stays as it was, and nothing is set aside again
        Assert.True(store.Flush());
        // No setter was called before the flush, yet it must have rewritten the file: had the old
        // contents stayed, this load would refuse the same keys again.
        var reopened = new SettingsStore(dir.Path, warnings.Add);
        Assert.Empty(reopened.SetAsideKeys);
        Assert.Equal(store.Keys, reopened.Keys);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(contents), File.ReadAllBytes(aside));
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Theory]
    [InlineData("\"1234\"", 1234, false)]
    [InlineData("\" -5 \"", -5, false)]
    [InlineData("\"2147483647\"", int.MaxValue, false)]
    [InlineData("\"12abc\"", 7, true)]
    [InlineData("\"1.5\"", 7, true)]
    [InlineData("\"99999999999\"", 7, true)]
    public void A_number_written_as_text_reads_as_its_number_and_other_text_is_kept_aside_when_read_as_one(string value, int expected, bool keptAside)
    {
        using var dir = new TempDirectory();
        string file = dir.File(SettingsStore.FileName);
        File.WriteAllText(file, "{\"coins\": " + value + ", \"sound\": 0}");
        var warnings = new List<string>();
        var told = new List<string>();
        var store = new SettingsStore(dir.Path, warnings.Add);
        // Subscribing after the constructor is early enough, because text is judged only when
        // GetInt asks for it, not while loading.
        store.ValueSetAside += told.Add;

        Assert.Equal(expected, store.GetInt("coins", 7));
        Assert.Equal(expected, store.GetInt("coins", 7)); // told once

        Assert.Equal(keptAside ? ["coins"] : [], told);
        Assert.Equal(keptAside ? 1 : 0, warnings.Count);
        var asides = Directory.GetFiles(dir.Path).Where(f => f != file).ToArray();
        if (keptAside)
        {
            using var kept = JsonDocument.Parse(File.ReadAllText(Assert.Single(asides)));
            // The case gives the value as a JSON literal with its quotes, so it is decoded before
            // comparing: "\"12abc\"" becomes 12abc.
            Assert.Equal(JsonSerializer.Deserialize<string>(value), kept.RootElement.GetProperty("coins").GetString());
        }
        else Assert.Empty(asides);
        // a write of the number replaces the text
        store.SetInt("coins", expected + 300);
        Assert.True(store.Flush());
        // For the int.MaxValue case the sum wraps, in C#'s default unchecked arithmetic, to
        // -2147483349. The same expression is used for writing and for checking, so the comparison
        // still holds.
        Assert.Equal(expected + 300, new SettingsStore(dir.Path).GetInt("coins"));
    }

    [Theory]
    [InlineData("a link into another folder", false)]
    [InlineData("a link to a link", false)]
    [InlineData("a relative link", false)]
    [InlineData("a link to a file not made yet", false)]
    [InlineData("a link to itself", true)]
    public void A_linked_settings_file_is_saved_through_the_link_which_stays(string name, bool loop)
    {
        using var dir = new TempDirectory();
        string data = Path.Combine(dir.Path, "data"), synced = Path.Combine(dir.Path, "synced");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(synced);
        string file = Path.Combine(data, SettingsStore.FileName), target = Path.Combine(synced, "tallyfoss.json");
        // Skipping this write leaves the link dangling, so the save has to create the target
        // through it.
        if (name != "a link to a file not made yet") File.WriteAllText(target, "{\"coins\": 100}");
        string linkTarget = name switch
        {
            "a link to a link" => Path.Combine(synced, "middle.json"),
            "a relative link" => Path.Combine("..", "synced", "tallyfoss.json"),
            "a link to itself" => file,
            _ => target,
        };
        // The inner link must exist as middle.json so that the chain runs settings.json,
        // middle.json, tallyfoss.json.
        if (name == "a link to a link") File.CreateSymbolicLink(linkTarget, target);
        File.CreateSymbolicLink(file, linkTarget);
        var warnings = new List<string>();

        var store = new SettingsStore(data, warnings.Add);
        store.SetInt("sound", 0);
        bool saved = store.Flush();

        Assert.True(saved);
        if (loop)
        {
            // a link that cannot be read is kept aside as any unreadable file is, link and all, and said so
            string aside = Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
            // The link itself was renamed: the aside still points at the old settings.json path
            // instead of holding any contents.
            Assert.Equal(linkTarget, new FileInfo(aside).LinkTarget);
            Assert.Contains(aside, Assert.Single(warnings));
            return;
        }
        Assert.Equal(linkTarget, new FileInfo(file).LinkTarget); // never cut
        Assert.Equal(0, new SettingsStore(data).GetInt("sound", 1));
        using var written = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal(0, written.RootElement.GetProperty("sound").GetInt32());
        // Only "sound" was set here, so finding "coins" in the target proves that the old contents
        // were loaded through the link before being saved back.
        Assert.Equal(name != "a link to a file not made yet", written.RootElement.TryGetProperty("coins", out _));
        Assert.DoesNotContain(Directory.GetFiles(data).Concat(Directory.GetFiles(synced)), f => f.EndsWith(".tmp"));
    }

    [Theory]
    [InlineData("invalid UTF-8 in a value")]
    [InlineData("invalid UTF-8 in a key")]
    [InlineData("half a surrogate pair in a value")]
    [InlineData("half a surrogate pair in a key")]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a file over the size cap")]
    [InlineData("a folder")]
    public void Whatever_cannot_be_read_or_decoded_is_kept_aside_without_blocking_the_start(string what)
    {
        using var dir = new TempDirectory();
        string file = dir.File(SettingsStore.FileName);
        switch (what)
        {
            // 0xC3 opens a two-byte UTF-8 sequence, and 0x28 cannot continue one. In the key case
            // below, 0xFF is a byte that UTF-8 never uses.
            case "invalid UTF-8 in a value": File.WriteAllBytes(file, [.. "{\"name\": \"a"u8, 0xC3, 0x28, .. "\"}"u8]); break;
            case "invalid UTF-8 in a key": File.WriteAllBytes(file, [.. "{\"a"u8, 0xFF, .. "\": 1}"u8]); break;
            case "half a surrogate pair in a value": File.WriteAllText(file, "{\"name\": \"\\ud800\"}"); break;
            case "half a surrogate pair in a key": File.WriteAllText(file, "{\"\\udc00\": 1}"); break;
            // Opening a pipe for reading normally waits for a writer, and none comes here, so a
            // store that simply opened it would hang the test.
            case "a pipe": MakePipe(file); break;
            // This device never reaches an end, so reading until end of file would not finish.
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(file); break;
            // The padding alone is MaxFileBytes long, and the 11 characters of JSON around it take
            // the file past the cap.
            case "a file over the size cap": File.WriteAllText(file, "{\"pad\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\"}"); break;
        }
        var warnings = new List<string>();

        var store = new SettingsStore(dir.Path, warnings.Add);

        Assert.Empty(store.Keys);
        // Lists entries of every kind, because the aside is itself a directory in the folder case
        // and GetFiles would miss it.
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path));
        Assert.StartsWith(file + ".corrupt-", aside);
        Assert.Contains(aside, Assert.Single(warnings));
        store.SetInt("coins", 5);
        Assert.True(store.Flush());
        Assert.Equal(5, new SettingsStore(dir.Path).GetInt("coins"));
    }

    /// <summary>
    /// Relies on a mkfifo program on the path. The exit code is checked so that a failed setup is
    /// not mistaken for a fault in the store.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void Corrupt_files_found_in_the_same_second_are_all_kept()
    {
        using var dir = new TempDirectory();
        string file = dir.File(SettingsStore.FileName);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(file, "broken " + i);
            // Constructing the store is enough to move the file aside, which frees the name for
            // the next round. Three rounds fit easily in one second, so the aside names need more
            // than a time in seconds to differ.
            _ = new SettingsStore(dir.Path);
        }

        var kept = Directory.GetFiles(dir.Path).Select(File.ReadAllText).Order();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    // hand edits the reader must take as it always has: the last of a repeated key wins whatever its kind, a value
    // set aside is named as written (comments and spaces inside it too), and text after the object is damage
    [Theory]
    [InlineData("{\"coins\": 1, \"coins\": \"two\", \"sound\": 0}", "coins=two sound=0", "", false)]
    [InlineData("{\"coins\": [1], \"coins\": 3}", "coins=3", "", false)]
    [InlineData("{\"coins\": 3, \"coins\": {\"a\": 1}}", "", "coins={\"a\": 1}", false)]
    [InlineData("{\"stars\": [ 1, /* two */ 2 ] , \"sound\": 1}", "sound=1", "stars=[ 1, /* two */ 2 ]", false)]
    [InlineData("{\"volume\": -0.25e1}", "", "volume=-0.25e1", false)]
    [InlineData("{\"coins\": 3} /* saved */ ", "coins=3", "", false)]
    [InlineData("{\"coins\": 3} {\"coins\": 4}", "", "", true)]
    [InlineData("{\"coins\": 3} x", "", "", true)]
    [InlineData("/* only a comment */", "", "", true)]
    [InlineData("{\"a\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}", "", "", true)]
    public void Repeated_keys_values_set_aside_and_text_after_the_object_read_as_before(string contents, string values, string setAside, bool wholeFileUnreadable)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File(SettingsStore.FileName), contents);
        var warnings = new List<string>();

        var store = new SettingsStore(dir.Path, warnings.Add);

        // Renders each key as key=value, trying the string first. With that order GetInt never
        // meets text such as "two", which would add a warning and another file.
        var read = store.Keys.Select(k => $"{k}={(store.GetString(k, "") is { Length: > 0 } t ? t : store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture))}");
        Assert.Equal(values, string.Join(" ", read));
        string[] expectedAside = setAside.Length == 0 ? [] : [setAside];
        Assert.Equal(expectedAside.Select(a => a[..a.IndexOf('=')]), store.SetAsideKeys);
        // Expects the key in quotes and then the raw text in brackets, as in "volume" (-0.25e1),
        // so the number must not be reformatted to -2.5.
        foreach (var a in expectedAside) Assert.Contains($"\"{a[..a.IndexOf('=')]}\" ({a[(a.IndexOf('=') + 1)..]})", string.Join("\n", warnings));
        // a file that cannot be read at all goes aside whole, and play starts from the defaults
        Assert.Equal(wholeFileUnreadable, !File.Exists(dir.File(SettingsStore.FileName)));
        if (wholeFileUnreadable) Assert.Equal(contents, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path))));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_comments_is_read()
    {
        using var dir = new TempDirectory();
        // Standard JSON allows neither the comment nor the comma before the closing brace, and the
        // encoding adds a byte order mark. The store has to accept all three without a warning.
        File.WriteAllText(dir.File(SettingsStore.FileName), "{ // edited\n \"coins\": 99, \"sound\": 0, }",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var warnings = new List<string>();

        var store = new SettingsStore(dir.Path, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal(99, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("sound", 1));
    }

    [Fact]
    public void A_failing_save_warns_once_keeps_the_changes_and_succeeds_later()
    {
        using var dir = new TempDirectory();
        string blocked = dir.File("data");
        // A plain file at the directory's path makes saving fail even for root, whom permission
        // bits would not stop.
        File.WriteAllText(blocked, "a file where the data directory should be");
        var warnings = new List<string>();
        var store = new SettingsStore(blocked, warnings.Add);
        var states = new List<bool>();
        store.SaveStateChanged += states.Add;

        store.SetInt("coins", 300);
        store.EndFrame();
        Assert.False(store.Flush());
        Assert.True(store.SaveFailing);

        // EndFrame and Flush both ran while the path was blocked, but only one warning may come
        // out of it.
        Assert.Contains("Could not save settings", Assert.Single(warnings));
        Assert.True(store.IsDirty);
        Assert.Equal(300, store.GetInt("coins"));

        File.Delete(blocked);
        int synced = DirectorySync.Count;
        Assert.True(store.Flush());
        // Recovery is reported too, making the second warning. SaveStateChanged fires on a change
        // only: false at the first failure, true at the first success.
        Assert.Equal(2, warnings.Count);
        Assert.Equal([false, true], states);
        Assert.True(DirectorySync.Count > synced, "the folder is synced after the rename");
        Assert.Equal(300, new SettingsStore(blocked).GetInt("coins"));
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path; null, empty and relative values fall
    /// back to .local/share under the home directory. Either way the "tallyfoss" folder is
    /// appended.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data/tallyfoss")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/tallyfoss")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/tallyfoss")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/tallyfoss")]
    public void Data_directory_follows_xdg_rules(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataPaths.Resolve(xdg, home, ".local/share"));
    }
}
