using Microsoft.Xna.Framework.Input;

namespace Tallyfoss.Engine.Tests.Hosting;

/// <summary>
/// A script handed to the running game for its next scene, on the headless host with an outer script as the player:
/// the scene's game time starts at zero, the random source at the script's seed, the player's input is ignored while
/// the script plays and comes back after it, Esc stops it, and the run's own timeline goes on across the restart.
/// </summary>
public sealed class HandedScriptTests : IDisposable
{
    private readonly Runtime _runtime;
    private HeadlessHost? _host;
    private readonly List<string> _seen = new();
    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;

    private sealed class Watcher : Behaviour
    {
        public List<string>? Seen;
        public double StartedAt = -1;

        protected internal override void Start() => StartedAt = Time.timeAsDouble;

        protected internal override void Update()
        {
            foreach (var k in new[] { Keys.A, Keys.B, Keys.Escape })
                if (Input.GetKeyDown(k)) Seen!.Add(FormattableString.Invariant($"{k} {Runtime.Current.RunTime:0.00}"));
        }
    }

    private sealed class Bell : Behaviour
    {
        public double RangAt = -1;

        public void Ring() => RangAt = Runtime.Current.RunTime;
    }

    public HandedScriptTests()
    {
        _runtime = new Runtime(new SteppedClock());
        Input.Reset();
        _sink = (level, line) => { if (level != LogLevel.Info) _errors.Add(line); };
        Log.LineWritten += _sink;
        Log.ToStandardError = false;
        void WithWatcher(Scene s)
        {
            var go = new GameObject("watcher");
            go.AddComponent<Watcher>().Seen = _seen;
        }
        _runtime.Scenes.Source = new CodeSceneSource().Add("Menu", WithWatcher).Add("Level", WithWatcher);
        _runtime.Scenes.LoadNow("Menu");
    }

    /// <summary>The player: B pressed at 1.1 and 2.3 of the run, and whatever else is given.</summary>
    private void Player(string more = "") => _host = new HeadlessHost(_runtime, new SteppedClock()) { Script = InputScript.Parse("1.1 key B\n" + more + "2.3 key B\n", "player") };

    public void Dispose()
    {
        Log.LineWritten -= _sink;
        _runtime.Shutdown();
    }

    private Watcher Watching => EngineObject.FindObjectOfType<Watcher>()!;

    private void Until(double runTime) => _host!.Run(runTime);

    [Fact]
    public void TheSceneStartsAtZeroWithTheSeedTheScriptDrivesTheInputThenThePlayerHasItBack()
    {
        Player("1.5 key A\n");
        var bell = new GameObject("bell").AddComponent<Bell>();
        EngineObject.DontDestroyOnLoad(bell.gameObject);
        Until(1.0);
        bell.Invoke(nameof(Bell.Ring), 0.5f);
        bool stopped = false;
        var handed = _runtime.PlayOnNextScene(InputScript.Parse("0.04 key A\n0.2 key A\n", "handed"), seed: 7, stopped: () => stopped = true, tail: 0.6);
        GameRandom.Reseed(99);
        Assert.False(handed.Started);
        _runtime.Scenes.LoadScene("Level");
        Until(1.03);
        Assert.True(handed.Started);
        Assert.Same(handed, _runtime.Handed);
        Assert.Equal(7, GameRandom.Seed);
        Assert.InRange(Watching.StartedAt, 0, 0.021);
        double loaded = _runtime.GameTimeBefore;
        Assert.InRange(loaded, 1.0, 1.03);
        Until(3.0);
        // A from the handed script at the scene's own times (seen in the frame after); the player's B at 1.1 and A at 1.5
        // of the run fall inside it (to 0.6 s after its last step) and are ignored; the player's B at 2.3 comes through
        string At(double t) => FormattableString.Invariant($"{t:0.00}");
        Assert.Equal(new[] { "A " + At(loaded + 0.06), "A " + At(loaded + 0.22), "B 2.32" }, _seen);
        Assert.False(stopped);
        // a timed call waiting across the restart keeps what was left of its delay
        Assert.Equal(1.5, bell.RangAt, 2);
        Assert.Equal(3.0, _runtime.RunTime, 2);
        // the next scene is the player's again
        _runtime.Scenes.LoadScene("Menu");
        Until(3.1);
        Assert.Null(_runtime.Handed);
        Assert.True(handed.Over);
        Assert.Empty(_errors);
    }

    [Fact]
    public void EscStopsTheScriptTellsWhoHandedItAndIsSpent()
    {
        Player("1.5 keydown Escape\n1.7 keyup Escape\n");
        Until(1.3);
        int stopped = 0;
        // the one who handed it leaves for another scene, as the editor does: the Esc held on is no press there either
        var handed = _runtime.PlayOnNextScene(InputScript.Parse("0.1 key A\n0.5 key A\n", "handed"), stopped: () => { stopped++; _runtime.Scenes.LoadScene("Menu"); });
        _runtime.Scenes.LoadScene("Level");
        // the player's Esc at 1.5 of the run (0.2 of the scene) stops it: the A at 0.5 never comes
        Until(2.0);
        Assert.Equal(1, stopped);
        Assert.True(handed.Over);
        Assert.False(handed.Playing);
        string first = FormattableString.Invariant($"A {_runtime.GameTimeBefore + 0.12:0.00}");
        Assert.Equal(new[] { "B 1.12", first }, _seen);
        Assert.Equal("Menu", _runtime.Scenes.activeScene!.name);
        // the player's input again
        Until(2.5);
        Assert.Equal(new[] { "B 1.12", first, "B 2.32" }, _seen);
        Assert.Equal(1, stopped);
    }
}
