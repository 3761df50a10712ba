using System.Diagnostics;

namespace Tallyfoss.Fuzz;

/// <summary>What went wrong with one input.</summary>
public sealed record FuzzFailure(string Target, string Kind, string Message, byte[] Input);

/// <summary>What a run did: inputs fed, failures found, the largest allocation and the slowest input.</summary>
public sealed class FuzzReport
{
    public required string Target { get; init; }
    public int Inputs { get; set; }
    public List<FuzzFailure> Failures { get; } = new();
    public long MaxAllocatedBytes { get; set; }
    public double SlowestMs { get; set; }

    public override string ToString()
        => $"{Target,-10} {Inputs,9} inputs  {Failures.Count} failures  largest allocation {MaxAllocatedBytes / 1024.0 / 1024.0:0.0} MB  slowest {SlowestMs:0} ms";
}

/// <summary>
/// Feeds a target its corpus as it stands (every file there is a regression case), then mutated inputs.
/// An exception out of the target is a crash; an input that allocates more than the limit is a failure too.
/// </summary>
public static class FuzzRunner
{
    /// <summary>One input may allocate this much before it counts as a failure.</summary>
    public const long DefaultAllocationLimit = 256L * 1024 * 1024;

    /// <summary>The corpus folder (tests/fuzz) of the source tree, found upward from the program.</summary>
    public static string? CorpusRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "tests", "fuzz");
            if (Directory.Exists(c)) return c;
        }
        return null;
    }

    public static List<byte[]> LoadCorpus(string folder)
        => Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList()
            : new List<byte[]>();

    /// <param name="hangLimit">When set, an input running longer is reported as a hang and the run stops there (command line only: tests never time anything).</param>
    public static FuzzReport Run(FuzzTarget target, IReadOnlyList<byte[]> corpus, int mutatedInputs, int seed,
        long allocationLimit = DefaultAllocationLimit, TimeSpan? hangLimit = null, Action<FuzzFailure>? onFailure = null, Action<int>? progress = null)
    {
        var report = new FuzzReport { Target = target.Name };
        var mutator = new Mutator(seed, target.Dictionary);
        target.Setup();
        try
        {
            int total = corpus.Count + mutatedInputs;
            for (int i = 0; i < total; i++)
            {
                var input = i < corpus.Count ? corpus[i] : mutator.Next(corpus);
                var failure = hangLimit is { } limit ? RunWatched(target, input, limit, allocationLimit, report) : RunOne(target, input, allocationLimit, report);
                report.Inputs++;
                if (failure != null)
                {
                    report.Failures.Add(failure);
                    onFailure?.Invoke(failure);
                    if (failure.Kind == "hang") break;
                }
                if (progress != null && report.Inputs % 10000 == 0) progress(report.Inputs);
            }
        }
        finally { target.Teardown(); }
        return report;
    }

    private static FuzzFailure? RunOne(FuzzTarget target, byte[] input, long allocationLimit, FuzzReport report)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        try
        {
            target.Run(input);
        }
        catch (InvariantBroken e)
        {
            return new FuzzFailure(target.Name, "invariant", e.Message, input);
        }
        catch (Exception e)
        {
            return new FuzzFailure(target.Name, "crash", $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", input);
        }
        finally
        {
            report.SlowestMs = Math.Max(report.SlowestMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report.MaxAllocatedBytes = Math.Max(report.MaxAllocatedBytes, allocated);
        return allocated > allocationLimit
            ? new FuzzFailure(target.Name, "allocation", $"one input allocated {allocated / 1024 / 1024} MB", input)
            : null;
    }

    private static FuzzFailure? RunWatched(FuzzTarget target, byte[] input, TimeSpan limit, long allocationLimit, FuzzReport report)
    {
        EnsureWatchdog(limit);
        Volatile.Write(ref s_watched, new Watched(target.Name, input, Stopwatch.GetTimestamp()));
        try { return RunOne(target, input, allocationLimit, report); }
        finally { Volatile.Write(ref s_watched, null); }
    }

    private sealed record Watched(string Target, byte[] Input, long Started);

    private static Watched? s_watched;
    private static Thread? s_watchdog;

    // one watchdog for the run rather than a thread per input: the engine's state belongs to the fuzzing thread
    private static void EnsureWatchdog(TimeSpan limit)
    {
        if (s_watchdog != null) return;
        s_watchdog = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(100);
                var w = Volatile.Read(ref s_watched);
                if (w == null || Stopwatch.GetElapsedTime(w.Started) < limit) continue;
                s_onHang?.Invoke(new FuzzFailure(w.Target, "hang", $"one input ran longer than {limit.TotalSeconds:0} s", w.Input));
                Environment.Exit(3);
            }
        })
        { IsBackground = true, Name = "fuzz watchdog" };
        s_watchdog.Start();
    }

    private static Action<FuzzFailure>? s_onHang;

    /// <summary>Called with the input before the process ends on a hang (the command line saves it).</summary>
    public static void OnHang(Action<FuzzFailure> save) => s_onHang = save;
}
