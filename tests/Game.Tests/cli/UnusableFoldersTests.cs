/*
 * Plays whole headless runs through Program.Main inside the test process and checks the exit code,
 * the error text and the dumped state when a folder option is empty, blocked by a file or on a
 * full disk, or when a menu button asks for a link. Input goes in as command-line options or a
 * small script file, and results come back through Run or the JSON dump. Console.Error, PATH and
 * LinkOpener.Launcher belong to the process, so they are put back in finally blocks.
 */
using System.Text.Json;
using Tallyfoss.Engine;

namespace Tallyfoss.Game.Tests.cli;

/// <summary>Runs whose folders cannot be used, or that ask for a link to be opened, still end normally.</summary>
public class UnusableFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder, and
    /// Dispose removes it with everything written below it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-folders").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Tuple items are evaluated left to right, so Main has returned before the captured text is
    /// read. An exception from Main still passes through the finally, which gives the console its
    /// old writer back.
    /// </summary>
    private static (int code, string err) Run(params string[] args)
    {
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(oldErr); }
    }

    /// <summary>
    /// The empty value is the last argument, so the option does have a value; it must end the run
    /// with code 2, and the complaint must be the first thing on the error stream.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--state-dir")]
    public void An_empty_folder_option_is_a_bad_option(string option)
    {
        var (code, err) = Run("--headless", "--scene", "EngineCheck", "--until", "0.1", option, "");
        Assert.Equal(2, code);
        Assert.StartsWith($"tallyfoss: {option} needs a folder name", err);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_plays_without_saving_and_says_so()
    {
        string blocked = Path.Combine(_dir, "data");
        File.WriteAllText(blocked, "not a folder");
        string dump = Path.Combine(_dir, "out.json");

        var (code, err) = Run("--headless", "--scene", "MainMenu", "--until", "0.5", "--data-dir", blocked,
            "--state-dir", Path.Combine(_dir, "state"), "--dump-state", dump);

        Assert.True(code == 0, err);
        // The blocking file must survive untouched: a run that replaced it with a folder would
        // destroy the player's file.
        Assert.Equal("not a folder", File.ReadAllText(blocked));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains(doc.RootElement.GetProperty("notices").EnumerateArray(), n => n.GetString() == PlayerNotice.NoSaving);
    }

    /// <summary>
    /// The dump goes to the ordinary temp folder and only data and state lie on the small disk, so
    /// a missing dump means the run itself failed.
    /// </summary>
    [Tallyfoss.Engine.Tests.Storage.DiskFullFact]
    public void A_full_disk_under_the_data_and_state_folders_costs_the_log_and_the_saves_but_not_the_run()
    {
        using var disk = new Tallyfoss.Engine.Tests.Storage.SmallDisk(32);
        string script = Path.Combine(_dir, "s.txt");
        // a press of nothing writes an error line; a toggle changes a stored setting
        File.WriteAllText(script, "0.5 press Nowhere\n1 press Canvas/Buttons/Rate\n1.5 press Nowhere\n");
        string dump = Path.Combine(_dir, "out.json");
        // The disk is filled before the run starts, so even creating the two folders happens
        // without free space.
        disk.Fill();

        var (code, err) = Run("--headless", "--scene", "MainMenu", "--script", script, "--until", "3", "--dump-state", dump,
            "--data-dir", Path.Combine(disk.Path, "data"), "--state-dir", Path.Combine(disk.Path, "state"));

        Assert.True(code == 0, err);
        // The script causes two error lines, at 0.5 and 1.5, yet the failure to write the log may
        // be reported just once.
        Assert.Single(err.Split('\n'), l => l.StartsWith("log: cannot write"));
        Assert.True(File.Exists(dump));
    }

    [Fact]
    public void A_state_folder_that_is_a_file_still_runs()
    {
        string blocked = Path.Combine(_dir, "state");
        File.WriteAllText(blocked, "not a folder");
        var (code, err) = Run("--headless", "--scene", "EngineCheck", "--until", "0.5", "--data-dir", Path.Combine(_dir, "data"), "--state-dir", blocked);
        Assert.True(code == 0, err);
    }

    [Fact]
    public void Rate_and_no_ads_in_a_headless_run_record_the_link_and_start_no_program()
    {
        // an opener on the PATH that leaves a mark if anything runs it
        string bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        string mark = Path.Combine(_dir, "opened");
        foreach (var name in new[] { "xdg-open", "open" })
        {
            string opener = Path.Combine(bin, name);
            // The fake opener appends its arguments to the mark file, so the file's mere existence
            // proves that it was started.
            File.WriteAllText(opener, $"#!/bin/sh\necho \"$@\" >> '{mark}'\n");
            // File.SetUnixFileMode throws on Windows; elsewhere the script needs the execute bit
            // to be found as a program.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        string script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "1 press Canvas/Buttons/Rate\n1.5 press Canvas/Buttons/NoAds\n");
        string dump = Path.Combine(_dir, "out.json");
        string? oldPath = Environment.GetEnvironmentVariable("PATH");
        var oldLauncher = LinkOpener.Launcher;
        // The fake folder goes in front, so its openers win over installed ones of the same name.
        Environment.SetEnvironmentVariable("PATH", bin + ":" + oldPath);
        int code;
        string err;
        try
        {
            // The list is static and may hold links from earlier runs in this process; without
            // clearing it the count of 2 below would be unreliable.
            LinkOpener.Opened.Clear();
            (code, err) = Run("--headless", "--scene", "MainMenu", "--script", script, "--until", "3", "--dump-state", dump,
                "--data-dir", Path.Combine(_dir, "data"), "--state-dir", Path.Combine(_dir, "state"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", oldPath);
            LinkOpener.Launcher = oldLauncher;
        }

        Assert.True(code == 0, err);
        Thread.Sleep(200); // an opener started by mistake would have written by now
        Assert.False(File.Exists(mark), "a headless run started the link opener");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var links = doc.RootElement.GetProperty("openedLinks").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(2, links.Count);
        Assert.All(links, l => Assert.StartsWith("https://", l));
    }
}
