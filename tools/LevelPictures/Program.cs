/*
 * Runs the game once per level and window size in separate processes, then joins the saved
 * pictures into contact sheets. Main checks the options, lists the levels from their files and
 * starts one virtual display that all the game windows share. Worker tasks then take level and
 * size pairs from a common counter and call Shoot for each, which returns null or an error text.
 * Sheets are built only after all workers have ended, and they find the pictures through the same
 * PicturePath the workers used.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tallyfoss.LevelPictures;

/// <summary>
/// Level pictures: opens each level in the real game window (on a virtual display of its own) at each window size,
/// lets it stand for a moment with a ball on the slingshot, saves the frame as PNG and puts the pictures of each
/// world and size on contact sheets. Levels are numbered 1-based, as their files are.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when all pictures were saved, 1 when some are still missing after the second try,
    /// and 2 when an option or the setup stops the run before any picture is taken.
    /// </summary>
    public static int Main(string[] args)
    {
        // Nullable, so that leaving the option out differs from asking for world 0, which is a
        // real world.
        var world = new Option<int?>("--world") { Description = "Only this world (default: every world)", HelpName = "W" };
        var level = new Option<int?>("--level") { Description = "Only this level of --world, 1-based as its file is named", HelpName = "L" };
        var sizes = new Option<string>("--sizes") { Description = "Window sizes, comma-separated (default 1280x720,900x800)", DefaultValueFactory = _ => "1280x720,900x800", HelpName = "WxH,..." };
        var output = new Option<string>("--out") { Description = "Folder for the pictures and sheets (default level-pictures)", DefaultValueFactory = _ => "level-pictures", HelpName = "DIR" };
        var at = new Option<double>("--at") { Description = "Seconds of game time after the level starts when the picture is taken (default 2.5)", DefaultValueFactory = _ => 2.5, HelpName = "SECONDS" };
        var jobs = new Option<int>("--jobs") { Description = "Game windows open at once (default 4)", DefaultValueFactory = _ => 4, HelpName = "N" };
        var columns = new Option<int>("--columns") { Description = "Pictures across a contact sheet (default 4)", DefaultValueFactory = _ => 4, HelpName = "N" };
        var perSheet = new Option<int>("--per-sheet") { Description = "Pictures on one sheet (default 12)", DefaultValueFactory = _ => 12, HelpName = "N" };
        var scale = new Option<double>("--scale") { Description = "Size of a picture on a sheet (default 0.4)", DefaultValueFactory = _ => 0.4, HelpName = "FACTOR" };
        var root = new RootCommand("Tallyfoss level pictures: every level in the game window at each size, and contact sheets of them.")
        {
            world, level, sizes, output, at, jobs, columns, perSheet, scale,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine($"levelpictures: {e.Message}");
            return 2;
        }
        // Answered before the game and its levels are looked for, so help works even where the
        // game is not built.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return parsed.Invoke();

        // Both paths start from the tool's own folder, so the current directory does not matter
        // for finding the game; only --out is relative to it.
        var levelsRoot = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var game = Path.Combine(AppContext.BaseDirectory, "Tallyfoss.dll");
        if (!File.Exists(game) || !Directory.Exists(levelsRoot)) return Fail($"the game is not built beside this tool ({game})");
        var windowSizes = new List<(int w, int h)>();
        foreach (var s in parsed.GetValue(sizes)!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // "1280X720" becomes "1280" and "720"; "1280x720x2" gives three parts and is refused.
            var p = s.ToLowerInvariant().Split('x');
            if (p.Length != 2 || !int.TryParse(p[0], out int w) || !int.TryParse(p[1], out int h) || w < 320 || h < 180 || w > 4096 || h > 4096)
                return Fail($"--sizes: '{s}' is not WIDTHxHEIGHT (320x180 to 4096x4096)");
            windowSizes.Add((w, h));
        }
        if (windowSizes.Count == 0) return Fail("--sizes names no size");
        int n = parsed.GetValue(jobs), cols = parsed.GetValue(columns), sheet = parsed.GetValue(perSheet);
        double seconds = parsed.GetValue(at), factor = parsed.GetValue(scale);
        if (n < 1 || n > 16) return Fail("--jobs must be 1..16");
        if (cols < 1 || sheet < 1) return Fail("--columns and --per-sheet must be 1 or more");
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(seconds >= 0.5 && seconds <= 60)) return Fail("--at must be 0.5..60 seconds");
        if (!(factor > 0.05 && factor <= 1)) return Fail("--scale must be above 0.05 and at most 1");

        var levels = Levels(levelsRoot);
        if (parsed.GetValue(world) is int wanted)
        {
            levels = levels.Where(l => l.World == wanted).ToList();
            if (levels.Count == 0) return Fail($"world {wanted} has no level files");
        }
        if (parsed.GetValue(level) is int one)
        {
            // Level numbers start again in each world, so a number alone would match several
            // levels.
            if (parsed.GetValue(world) == null) return Fail("--level needs --world");
            levels = levels.Where(l => l.Number == one).ToList();
            if (levels.Count == 0) return Fail($"world {parsed.GetValue(world)} has no level {one}");
        }

        var outDir = Path.GetFullPath(parsed.GetValue(output)!);
        Directory.CreateDirectory(outDir);
        // Width and height are taken separately, so each size fits: 1280x720 with 900x800 gives a
        // display of 1344x864. It stays up until Main returns, which the workers depend on.
        using var display = VirtualDisplay.Start(windowSizes.Max(s => s.w) + 64, windowSizes.Max(s => s.h) + 64, out var problem);
        if (display == null) return Fail(problem!);

        var work = levels.SelectMany(l => windowSizes.Select(s => (level: l, size: s))).ToList();
        var failed = new List<string>();
        // Starts at -1 because Interlocked.Increment returns the new value, so the first worker
        // gets index 0.
        int next = -1, done = 0;
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, n).Select(_ => Task.Run(() =>
        {
            int k;
            // Each index goes to one worker only, and a worker ends when its index reaches the end
            // of the list; with more workers than work, the extra ones end at once.
            while ((k = Interlocked.Increment(ref next)) < work.Count)
            {
                var (l, s) = work[k];
                var picture = PicturePath(outDir, l, s);
                // a window that could not open under load gets a second chance
                string? error = Shoot(game, display.Name, l, s, seconds, picture);
                if (error != null) error = Shoot(game, display.Name, l, s, seconds, picture);
                // Guards both the counter and the list, and keeps progress texts from different
                // workers from mixing.
                lock (failed)
                {
                    done++;
                    if (error != null) failed.Add($"world {l.World} level {l.Number} at {s.w}x{s.h}: {error}");
                    // a counter on a terminal, a line now and then in a log
                    if (!Console.IsErrorRedirected) Console.Error.Write($"\r{done}/{work.Count} pictures");
                    else if (done % 20 == 0) Console.Error.WriteLine($"{done}/{work.Count} pictures");
                }
            }
        })).ToArray();
        // The sheets read the picture files, so the last window must have closed first. An
        // exception inside a worker also surfaces here.
        Task.WaitAll(workers);
        Console.Error.WriteLine($"\r{work.Count} pictures in {watch.Elapsed.TotalSeconds:0} s");

        var fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.subset.ttf");
        foreach (var group in levels.GroupBy(l => l.World))
            foreach (var s in windowSizes)
            {
                var all = group.OrderBy(l => l.Number).ToList();
                // With 30 levels and 12 to a sheet, i is 0, 12 and 24, giving sheets of 12, 12 and
                // 6. The file name carries the first and last level numbers, not positions.
                for (int i = 0; i < all.Count; i += sheet)
                {
                    var part = all.Skip(i).Take(sheet).ToList();
                    // Failed levels are kept in the list: beside pictures that exist, a missing
                    // one becomes a red cell with its caption, and the others keep their places.
                    var entries = part.Select(l => new SheetEntry(PicturePath(outDir, l, s), $"w{l.World} {l.Number}  {l.Name}")).ToList();
                    var name = $"sheet_w{group.Key}_{s.w}x{s.h}_{part[0].Number:00}-{part[^1].Number:00}.png";
                    ContactSheet.Write(Path.Combine(outDir, name), entries, cols, (float)factor, fonts);
                    // Sheet paths go to standard output and progress to standard error, so a
                    // script can read the paths alone.
                    Console.WriteLine(Path.Combine(outDir, name));
                }
            }
        foreach (var f in failed) Console.Error.WriteLine("levelpictures: no picture of " + f);
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Number is 1-based, as in the file name; Shoot subtracts one for the game. Name is empty when
    /// the file gives none.
    /// </summary>
    public sealed record Level(int World, int Number, string Name);

    /// <summary>Every level file under content/levels (w&lt;W&gt;/level_&lt;NN&gt;.json), in order, with its name.</summary>
    private static List<Level> Levels(string root)
    {
        var list = new List<Level>();
        foreach (var dir in Directory.EnumerateDirectories(root, "w*"))
        {
            // Drops the "w" and accepts digits only, so "w2" is world 2 while "w-1" or "w_old" is
            // skipped.
            if (!int.TryParse(Path.GetFileName(dir)[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "level_*.json"))
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                // "level_07" gives 7; a stem with anything but digits after the prefix, such as
                // "level_07_old", is skipped.
                if (!int.TryParse(stem["level_".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) continue;
                string name = "";
                try
                {
                    // Comments and trailing commas are allowed in level files; the parser's
                    // defaults would reject them.
                    using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    if (doc.RootElement.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String) name = nm.GetString() ?? "";
                }
                catch (JsonException) { name = "(unreadable)"; }
                // A file with broken JSON is still listed, so its level is tried and shows up in
                // the results.
                list.Add(new Level(w, number, name));
            }
        }
        // Directory enumeration promises no order. Sorting by number also puts level 10 after
        // level 2.
        return list.OrderBy(l => l.World).ThenBy(l => l.Number).ToList();
    }

    /// <summary>
    /// World 0, level 3 at 1280x720 becomes w0/level_03_1280x720.png. The size in the name keeps
    /// runs of one level from overwriting each other.
    /// </summary>
    private static string PicturePath(string outDir, Level l, (int w, int h) s)
        => Path.Combine(outDir, $"w{l.World}", $"level_{l.Number:00}_{s.w}x{s.h}.png");

    /// <summary>One window run of the game on the level, on the stepped clock with no input; null when the picture was saved.</summary>
    private static string? Shoot(string game, string display, Level l, (int w, int h) s, double seconds, string picture)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
        // Removes the picture of an earlier run or try, so that finding the file afterwards proves
        // this run wrote it.
        File.Delete(picture);
        // A folder for this run alone, so games running side by side do not share saved data or
        // state.
        var scratch = Directory.CreateTempSubdirectory("levelpictures-").FullName;
        try
        {
            // an input script with no steps puts the window on the stepped clock: every run shows the same moment
            var script = Path.Combine(scratch, "still.txt");
            File.WriteAllText(script, "# no input: the level as it stands\n");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Level 6 is passed as 5, since the game counts from 0. Numbers use the invariant
            // culture, so 2.5 never turns into "2,5".
            foreach (var a in new[]
                     {
                         game, "--world", l.World.ToString(CultureInfo.InvariantCulture), "--level", (l.Number - 1).ToString(CultureInfo.InvariantCulture),
                         "--windowed", "--size", $"{s.w}x{s.h}", "--no-ads", "--script", script,
                         "--until", seconds.ToString(CultureInfo.InvariantCulture), "--screenshot", picture,
                         "--data-dir", Path.Combine(scratch, "data"), "--state-dir", Path.Combine(scratch, "state"),
                     })
                psi.ArgumentList.Add(a);
            // Sends the window to the virtual display instead of the user's screen; the next lines
            // choose SDL's X11 driver and a silent OpenAL output.
            psi.Environment["DISPLAY"] = display;
            psi.Environment["SDL_VIDEODRIVER"] = "x11";
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            // Has glibc keep up to 512 MiB of freed memory at the heap's top, and the next line
            // grows the heap 64 MiB at a time, so it asks the system for memory less often.
            psi.Environment["MALLOC_TRIM_THRESHOLD_"] = "536870912";
            psi.Environment["MALLOC_TOP_PAD_"] = "67108864";
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(scratch, "xdg-state");
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the game runs; if one filled up, the game would block
            // on writing and never exit.
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                // The game may exit between the timeout and the kill, which can throw; the run
                // still counts as timed out.
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return "the game did not finish within 120 s";
            }
            if (p.ExitCode != 0 || !File.Exists(picture))
            {
                // Standard output comes after the errors, so the three lines kept come from it
                // first when it has text.
                var tail = (err.Result + outText.Result).Trim().Split('\n').TakeLast(3);
                return $"the game exited with {p.ExitCode}: {string.Join(" | ", tail)}";
            }
            return null;
        }
        finally
        {
            // Runs on success, failure and timeout alike. A folder that cannot be deleted is left
            // behind without changing the result.
            try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave Main in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"levelpictures: {message}");
        return 2;
    }
}
