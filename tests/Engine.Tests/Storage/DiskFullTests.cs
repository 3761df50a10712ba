/*
 * Runs the settings store and the log out of disk space for real, on a small tmpfs that SmallDisk
 * mounts for one test at a time. Both tests let the code open or write its file normally, then
 * call Fill to take the remaining space and check what later writes do. The settings test goes on
 * to call Free and save again. DiskFullFact skips both where such a mount is not possible.
 */
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Engine.Tests.Storage;

public class DiskFullTests
{
    [DiskFullFact]
    public void A_save_on_a_full_disk_fails_leaving_the_last_file_whole_and_succeeds_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var warnings = new List<string>();
        var store = new SettingsStore(disk.Path, warnings.Add);
        for (int i = 0; i < 50; i++) store.SetString("text" + i, new string((char)('a' + i % 26), 100));
        store.SetInt("coins", 1);
        Assert.True(store.Flush());
        string saved = File.ReadAllText(Path.Combine(disk.Path, SettingsStore.FileName));

        disk.Fill();
        store.SetInt("coins", 2);
        for (int i = 0; i < 50; i++) store.SetString("text" + i, new string('z', 120));
        Assert.False(store.Flush());
        // The second failure in a row must stay quiet: the warnings list is checked below for
        // exactly one entry.
        Assert.False(store.Flush());

        Assert.Equal(saved, File.ReadAllText(Path.Combine(disk.Path, SettingsStore.FileName)));
        Assert.Equal(1, new SettingsStore(disk.Path).GetInt("coins"));
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(".tmp") || f.Contains(".corrupt-"));
        Assert.Contains("Could not save settings", Assert.Single(warnings));

        disk.Free();
        Assert.True(store.Flush());
        Assert.Equal(2, new SettingsStore(disk.Path).GetInt("coins"));
    }

    [DiskFullFact]
    public void A_log_on_a_full_disk_falls_back_to_standard_error_and_play_goes_on()
    {
        using var disk = new SmallDisk(16);
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        bool wasToStandardError = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            Log.OpenFile(Path.Combine(disk.Path, "tallyfoss.log"));
            disk.Fill();
            for (int i = 0; i < 200; i++) Log.Warning("a line that no longer fits " + new string('x', 100));
            Assert.True(Log.FileFailed);
        }
        finally
        {
            // The log file is closed before the disk is disposed at the end of the method, because
            // umount refuses a file system that still has an open file.
            Log.CloseFile();
            Log.ToStandardError = wasToStandardError;
            Console.SetError(oldErr);
        }
        // All 200 warnings meet a full disk, yet the notice about it may appear only once.
        Assert.Single(err.ToString().Split('\n'), l => l.StartsWith("log: cannot write"));
    }
}
