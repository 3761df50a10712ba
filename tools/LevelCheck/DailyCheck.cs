using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.LevelCheck;

/// <summary>One day of `levelcheck --daily`: how its proof went.</summary>
public sealed class DailyDay
{
    public string Date { get; set; } = "";
    public string Weekday { get; set; } = "";
    public bool Proven { get; set; }
    public int Candidate { get; set; } = -1;
    public int Rejected { get; set; }
    public string? FirstRejection { get; set; }
    public int Look { get; set; }
    public int BallCount { get; set; }
    public int FewestBalls { get; set; }
    public int Stars { get; set; }
    public int Trials { get; set; }
    public double Seconds { get; set; }
    public double CpuSeconds { get; set; }
    public int RandomWins { get; set; }
    public int RandomSamples { get; set; }
    public string? Error { get; set; }
}

/// <summary>
/// `levelcheck --daily FROM TO`: generates and proves every day of a range as the game would (fresh install: one
/// world opened), in up to N child processes, with a progress line per day; then writes the report and its picture
/// (content/levels/daily/REPORT.md and daily.png) unless `--no-write`.
/// </summary>
public static class DailyCheck
{
    private const string Mark = "DAILY-RESULT ";

    /// <summary>Days one child process proves before a fresh one takes over.</summary>
    private const int DaysPerProcess = 12;

    public static int Run(DateOnly from, DateOnly to, int jobs, int samples, bool write, int opened)
    {
        var days = new List<DateOnly>();
        for (var d = from; d <= to; d = d.AddDays(1)) days.Add(d);
        var folder = Directory.CreateTempSubdirectory("daily-check-").FullName;
        var results = new DailyDay[days.Count];
        var wall = Stopwatch.StartNew();
        int next = -1, done = 0;
        var workers = Enumerable.Range(0, Math.Min(jobs, days.Count)).Select(_ => Task.Run(() =>
        {
            Process? child = null;
            int served = 0;
            try
            {
                int k;
                while ((k = Interlocked.Increment(ref next)) < days.Count)
                {
                    // a process that has searched for long keeps growing (the trials' garbage is not all given back):
                    // a fresh one every few days keeps each small
                    if (child != null && served >= DaysPerProcess)
                    {
                        try { child.StandardInput.Close(); child.WaitForExit(); } catch (IOException) { }
                        child.Dispose();
                        child = null;
                    }
                    if (child == null) { child = Start(samples, opened, folder); served = 0; }
                    served++;
                    DailyDay? r = null;
                    try
                    {
                        child.StandardInput.WriteLine(DailyLevels.DayName(days[k]));
                        child.StandardInput.Flush();
                        string? line;
                        while ((line = child.StandardOutput.ReadLine()) != null)
                            if (line.StartsWith(Mark, StringComparison.Ordinal)) { r = JsonSerializer.Deserialize<DailyDay>(line[Mark.Length..]); break; }
                    }
                    catch (IOException) { }
                    if (r == null)
                    {
                        r = new DailyDay { Date = DailyLevels.DayName(days[k]), Weekday = days[k].DayOfWeek.ToString(), Error = $"the check process died (exit {(child.HasExited ? child.ExitCode : -1)})" };
                        try { child.Kill(); } catch (InvalidOperationException) { }
                        child.Dispose();
                        child = null;
                    }
                    results[k] = r;
                    int n = Interlocked.Increment(ref done);
                    double left = wall.Elapsed.TotalSeconds / n * (days.Count - n);
                    lock (results)
                        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"levelcheck: {n,3}/{days.Count} days, {r.Date} {r.Weekday,-9} {(r.Proven ? "proven" : "NOT PROVEN" + (r.Error != null ? " (" + r.Error + ")" : ""))}: candidate {r.Candidate}, fewest {r.FewestBalls}, {r.Stars} stars, random {r.RandomWins}/{r.RandomSamples}, {r.Seconds:0.0} s; about {left / 60:0.0} min left"));
                }
            }
            finally
            {
                if (child != null)
                {
                    try { child.StandardInput.Close(); child.WaitForExit(); } catch (IOException) { }
                    child.Dispose();
                }
            }
        })).ToArray();
        Task.WaitAll(workers);
        double seconds = wall.Elapsed.TotalSeconds;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"levelcheck: {days.Count} day(s) in {seconds:0.0} s with {Math.Min(jobs, days.Count)} job(s); {results.Count(r => r.Proven)} proven"));
        var table = Table(results);
        Console.WriteLine(table);
        if (write)
        {
            var dir = Path.Combine(ContentPaths.Root, "levels", "daily");
            Directory.CreateDirectory(dir);
            // the report is a fresh install's; a check for more worlds open writes its own beside it
            string suffix = opened == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"-opened{opened}");
            var report = Report(results, table, seconds, jobs, from, to);
            if (opened != 1) report = report.Replace("for a fresh install (meadow pieces, meadow look)", string.Create(CultureInfo.InvariantCulture, $"for a player with {opened} worlds open"), StringComparison.Ordinal)
                                            .Replace("(daily.png)", $"(daily{suffix}.png)", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(dir, $"REPORT{suffix}.md"), report);
            Picture(results, Path.Combine(dir, $"daily{suffix}.png"));
            Console.Error.WriteLine($"levelcheck: wrote {Path.Combine(dir, $"REPORT{suffix}.md")} and daily{suffix}.png");
        }
        return results.All(r => r.Proven) ? 0 : 1;
    }

    /// <summary>A child of the check: proves the days named on standard input, one JSON line each.</summary>
    public static int RunChild(int samples, int opened, string folder)
    {
        LevelRun.Reuse = true;
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            DailyDay day;
            if (!DateOnly.TryParseExact(line.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                day = new DailyDay { Date = line, Error = "not a date" };
            else day = ProveOne(date, samples, opened, folder);
            Console.WriteLine(Mark + JsonSerializer.Serialize(day));
            Console.Out.Flush();
        }
        LevelRun.CleanScratch();
        return 0;
    }

    private static DailyDay ProveOne(DateOnly date, int samples, int opened, string folder)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var day = new DailyDay { Date = DailyLevels.DayName(date), Weekday = date.DayOfWeek.ToString() };
        try
        {
            var o = DailyProof.Prove(date, opened, folder, samples);
            day.Proven = o.Proven;
            day.Candidate = o.Candidate;
            day.Rejected = o.Rejected.Count;
            day.FirstRejection = o.Rejected.FirstOrDefault();
            day.Look = o.Look;
            day.Trials = o.Trials;
            day.Seconds = o.Seconds;
            if (o.Result is { } r)
            {
                day.BallCount = r.BallCount;
                day.FewestBalls = r.FewestBalls;
                day.Stars = r.BestStars;
                day.RandomWins = r.RandomWins;
                day.RandomSamples = r.RandomSamples;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            day.Error = e.Message;
        }
        day.CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        return day;
    }

    private static Process Start(int samples, int opened, string folder)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DailyCheck).Assembly.Location);
        foreach (var a in new[] { "--daily-child", folder, "--samples", samples.ToString(CultureInfo.InvariantCulture), "--opened", opened.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static string Table(DailyDay[] days)
    {
        var lines = new List<string>
        {
            "| date       | day       | proven | candidate | balls | fewest | stars | trials |   proof | random wins  |",
            "|------------|-----------|--------|----------:|------:|-------:|------:|-------:|--------:|--------------|",
        };
        foreach (var d in days)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {d.Date,-10} | {d.Weekday,-9} | {(d.Proven ? "yes" : "NO"),-6} | {d.Candidate,9} | {d.BallCount,5} | {d.FewestBalls,6} | {d.Stars,5} | {d.Trials,6} | {d.Seconds,5:0.0} s | {d.RandomWins,2}/{d.RandomSamples,-2} ({(d.RandomSamples > 0 ? (double)d.RandomWins / d.RandomSamples : 0),4:P0}) |"));
        return string.Join('\n', lines);
    }

    private static string Report(DailyDay[] days, string table, double seconds, int jobs, DateOnly from, DateOnly to)
    {
        var ok = days.Where(d => d.Proven).ToList();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# The daily level: {from:yyyy-MM-dd} to {to:yyyy-MM-dd}\n\n");
        sb.Append("Written by the level checker (`tools/levelcheck.sh --daily FROM TO --jobs N`); do not edit by hand. ")
          .Append("Each day is generated from its date for a fresh install (meadow pieces, meadow look) and proven as the game proves it: ")
          .Append(CultureInfo.InvariantCulture, $"laid out by the level rules, standing still, and won with plain balls and three stars by the checker's search within {DailyProof.TrialBudget} trials a candidate.\n\n");
        sb.Append(CultureInfo.InvariantCulture, $"- Days: {days.Length}, proven: {ok.Count}, on their first candidate: {ok.Count(d => d.Candidate == 0)}; most candidates a day needed: {(ok.Count > 0 ? ok.Max(d => d.Candidate) + 1 : 0)}.\n");
        foreach (var d in days.Where(d => !d.Proven))
            sb.Append(CultureInfo.InvariantCulture, $"- Not proven: {d.Date}: {d.Error ?? d.FirstRejection ?? "no candidate passed"}.\n");
        var reasons = days.Where(d => d.FirstRejection != null).GroupBy(d => Reason(d.FirstRejection!)).OrderByDescending(g => g.Count());
        sb.Append("- First candidate turned down, by reason: ").Append(string.Join(", ", reasons.Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} ({g.Count()} days)")))).Append(".\n");
        if (ok.Count > 0)
        {
            var secs = ok.Select(d => d.Seconds).OrderBy(x => x).ToList();
            var cpus = ok.Select(d => d.CpuSeconds).OrderBy(x => x).ToList();
            sb.Append(CultureInfo.InvariantCulture, $"- Proof time per day (wall, one core each): median {secs[secs.Count / 2]:0.0} s, 90th percentile {secs[secs.Count * 9 / 10]:0.0} s, longest {secs[^1]:0.0} s; CPU median {cpus[cpus.Count / 2]:0.0} s, longest {cpus[^1]:0.0} s.\n");
            sb.Append(CultureInfo.InvariantCulture, $"- Whole range: {seconds:0} s with {jobs} job(s) on {Environment.ProcessorCount} cores (a shared machine).\n\n");
            sb.Append("Fewest balls that won:\n\n| fewest | days |\n|-------:|-----:|\n");
            foreach (var g in ok.GroupBy(d => d.FewestBalls).OrderBy(g => g.Key)) sb.Append(CultureInfo.InvariantCulture, $"| {g.Key} | {g.Count()} |\n");
            sb.Append("\nRandom-throw luck (single random throws from the start that win):\n\n| luck | days |\n|-----:|-----:|\n");
            foreach (var g in ok.GroupBy(d => LuckBin(d)).OrderBy(g => g.Key)) sb.Append(CultureInfo.InvariantCulture, $"| {g.Key * 10}–{g.Key * 10 + 9} % | {g.Count()} |\n");
            sb.Append("\nBy day of the week (difficulty rises Monday to Sunday):\n\n| day | fewest (mean) | luck (mean) | balls | candidates (mean) | proof (mean) |\n|---|---:|---:|---:|---:|---:|\n");
            foreach (var g in ok.GroupBy(d => d.Weekday).OrderBy(g => WeekIndex(g.Key)))
                sb.Append(CultureInfo.InvariantCulture, $"| {g.Key} | {g.Average(d => d.FewestBalls):0.00} | {g.Average(d => Luck(d)):P0} | {g.Average(d => d.BallCount):0.0} | {g.Average(d => d.Candidate + 1):0.0} | {g.Average(d => d.Seconds):0.0} s |\n");
        }
        sb.Append("\n![fewest balls, luck and proof time](daily.png)\n\n");
        sb.Append(table).Append('\n');
        return sb.ToString();
    }

    /// <summary>The kind of a rejection ("layout: bottle #3 … touches nothing" → "layout: touches nothing").</summary>
    private static string Reason(string rejection)
    {
        var why = rejection[(rejection.IndexOf(':') + 1)..].Trim();
        if (why.StartsWith("layout", StringComparison.Ordinal))
            foreach (var kind in new[] { "touches nothing", "overlap", "leaves the view", "is under the", "fixed in the air" })
                if (why.Contains(kind, StringComparison.Ordinal)) return "layout: " + kind;
        if (why.StartsWith("no win within", StringComparison.Ordinal)) return "no three-star win within the budget";
        if (why.Contains("fall with no throw", StringComparison.Ordinal) || why.Contains("moves with no throw", StringComparison.Ordinal)) return "does not stand still";
        return why.Length > 40 ? why[..40] : why;
    }

    private static double Luck(DailyDay d) => d.RandomSamples > 0 ? (double)d.RandomWins / d.RandomSamples : 0;

    private static int LuckBin(DailyDay d) => Math.Min(9, (int)(Luck(d) * 10));

    private static int WeekIndex(string weekday) => Enum.TryParse<DayOfWeek>(weekday, out var w) ? ((int)w + 6) % 7 : 7;

    /// <summary>Three panels: days by fewest balls, days by luck, and each day's proof time across the range, by weekday colour.</summary>
    private static void Picture(DailyDay[] days, string path)
    {
        const int W = 1600, H = 420;
        var ok = days.Where(d => d.Proven).ToList();
        using var bitmap = new SKBitmap(W, H);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        // the game's own font: a machine without fonts installed draws the labels too
        using var face = SKTypeface.FromFile(Path.Combine(ContentPaths.Root, "fonts", "DejaVuSans.subset.ttf")) ?? SKTypeface.Default;
        using var font = new SKFont(face, 15);
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        using var bar = new SKPaint { Color = new SKColor(70, 130, 180), IsAntialias = true };
        var week = new[] { new SKColor(120, 200, 120), new SKColor(90, 180, 160), new SKColor(80, 150, 200), new SKColor(100, 110, 210), new SKColor(160, 100, 200), new SKColor(210, 90, 150), new SKColor(220, 70, 70) };

        void Bars(float x0, string title, IList<(string label, int count)> bins)
        {
            float w = 340, h = 300, y0 = 60;
            canvas.DrawText(title, x0, 35, SKTextAlign.Left, font, ink);
            int max = Math.Max(1, bins.Count > 0 ? bins.Max(b => b.count) : 1);
            float bw = w / Math.Max(1, bins.Count);
            for (int i = 0; i < bins.Count; i++)
            {
                float bh = h * bins[i].count / max;
                canvas.DrawRect(x0 + i * bw + 3, y0 + h - bh, bw - 6, bh, bar);
                canvas.DrawText(bins[i].count.ToString(CultureInfo.InvariantCulture), x0 + i * bw + 4, y0 + h - bh - 4, SKTextAlign.Left, font, ink);
                canvas.DrawText(bins[i].label, x0 + i * bw + 4, y0 + h + 18, SKTextAlign.Left, font, ink);
            }
        }

        Bars(20, "Days by fewest balls that won", ok.GroupBy(d => d.FewestBalls).OrderBy(g => g.Key).Select(g => (g.Key.ToString(CultureInfo.InvariantCulture), g.Count())).ToList());
        Bars(790, "Mean luck (%) by weekday, Mon … Sun", Enumerable.Range(0, 7).Select(w => (new[] { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" }[w],
            (int)Math.Round(100 * (ok.Where(d => WeekIndex(d.Weekday) == w).Select(Luck).DefaultIfEmpty(0).Average())))).ToList());
        Bars(400, "Days by random-throw luck (%)", Enumerable.Range(0, 10).Select(b => ((b * 10).ToString(CultureInfo.InvariantCulture), ok.Count(d => LuckBin(d) == b))).ToList());
        // proof seconds of each day across the range, coloured Monday (green) to Sunday (red)
        float px = 1180, py = 60, pw = 390, ph = 300;
        canvas.DrawText("Proof time per day (s), Mon green … Sun red", px, 35, SKTextAlign.Left, font, ink);
        double top = Math.Max(1, ok.Count > 0 ? ok.Max(d => d.Seconds) : 1);
        using var axis = new SKPaint { Color = new SKColor(180, 180, 180), StrokeWidth = 1 };
        canvas.DrawLine(px, py + ph, px + pw, py + ph, axis);
        canvas.DrawLine(px, py, px, py + ph, axis);
        canvas.DrawText(top.ToString("0.0", CultureInfo.InvariantCulture), px + 4, py + 12, SKTextAlign.Left, font, ink);
        canvas.DrawText(days.Length > 0 ? days[0].Date : "", px, py + ph + 18, SKTextAlign.Left, font, ink);
        canvas.DrawText(days.Length > 0 ? days[^1].Date : "", px + pw - 80, py + ph + 18, SKTextAlign.Left, font, ink);
        for (int i = 0; i < days.Length; i++)
        {
            var d = days[i];
            float x = px + pw * i / Math.Max(1, days.Length - 1), y = py + ph - (float)(ph * d.Seconds / top);
            using var dot = new SKPaint { Color = d.Proven ? week[Math.Min(6, WeekIndex(d.Weekday))] : SKColors.Black, IsAntialias = true };
            canvas.DrawCircle(x, y, 2.5f, dot);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
