using System.Diagnostics;
using System.Globalization;

namespace Tallyfoss.LevelCheck;

/// <summary>
/// What a check is doing while it runs: a line for each level as it finishes, counted against the whole check
/// ("[12/170] w0 | ..."), and every few seconds a line for each level still being searched
/// ("[149/170] w3 19 Mountain hut: 120 s, 3000 trials"), so a long search is never silent.
/// </summary>
public sealed class ProgressBoard : IDisposable
{
    private readonly int _total;
    private readonly TextWriter _out;
    private readonly TimeSpan _every;
    private readonly Dictionary<int, Entry> _running = new();
    private readonly Timer _timer;
    private int _done;
    private int _nextId;

    private sealed class Entry
    {
        public required string Label { get; init; }
        public Stopwatch Watch { get; } = Stopwatch.StartNew();
        public required Func<int> Trials { get; init; }
    }

    public ProgressBoard(int total, TextWriter output, TimeSpan? every = null)
    {
        _total = total;
        _out = output;
        _every = every ?? TimeSpan.FromSeconds(3);
        _timer = new Timer(_ => Tick(), null, _every, _every);
    }

    /// <summary>A level's check begins (<paramref name="trials"/>: how many it has played so far); the id names it in <see cref="Finish"/>.</summary>
    public int Start(int world, int number, string name, Func<int> trials)
    {
        lock (_running)
        {
            int id = _nextId++;
            _running[id] = new Entry { Label = string.Create(CultureInfo.InvariantCulture, $"w{world} {number} {name}"), Trials = trials };
            return id;
        }
    }

    /// <summary>The level is done: prints its line, numbered among all the check's levels.</summary>
    public void Finish(int id, string line)
    {
        lock (_running)
        {
            _running.Remove(id);
            _done++;
            _out.WriteLine($"[{_done}/{_total}] {line}");
        }
    }

    private void Tick()
    {
        lock (_running)
            foreach (var e in _running.Values.OrderBy(e => e.Label, StringComparer.Ordinal))
                if (e.Watch.Elapsed >= _every / 2)
                    _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"[{_done}/{_total}] {e.Label}: {e.Watch.Elapsed.TotalSeconds:0} s, {e.Trials()} trials"));
    }

    public void Dispose() => _timer.Dispose();
}
