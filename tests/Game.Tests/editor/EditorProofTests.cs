using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// Proving and watching from the editor, headless on the game's own host: the bar fed by the checker's reports, Cancel
/// and a checker that dies leaving the editor as it was; the level played by the real session driven by the found
/// winning throw wins it as the checker said, and the editor comes back with the same document and its verdict; Esc
/// stops a watch and comes back alike.
/// </summary>
public sealed class EditorProofTests : EditorRun
{
    private HeadlessHost _host;

    public EditorProofTests() : base("tallyfoss-watch")
    {
        _host = new HeadlessHost(_runtime, _clock);
        Frames(2);
    }

    private string Scene => _runtime.Scenes.activeScene!.name;

    protected override void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) _host.Frame();
    }

    private static void Build(LevelDocument doc)
    {
        doc.Place("platform", new Vector2(5, 0));
        doc.Place("bottle", new Vector2(4.5f, 2));
        doc.Place("bottle", new Vector2(5.5f, 2));
    }

    [Fact]
    public void TheProvenThrowWatchedInTheGameWinsAsTheCheckerSaidAndTheEditorComesBackAsItWas()
    {
        var doc = Editor.Document!;
        Build(doc);
        Editor.Prove();
        Editor.Prove(); // a second Prove while one runs starts no second checker
        Assert.Contains("already proving", Editor.Status);
        var stages = new HashSet<string>();
        var limit = Stopwatch.StartNew();
        while (Editor.Proving && limit.Elapsed.TotalSeconds < 120)
        {
            Frames();
            if (Editor.ProofProgress is { } p) stages.Add(p.Words);
            Thread.Sleep(5);
        }
        var verdict = Editor.Verdict;
        Assert.True(verdict != null, "no verdict: " + Editor.Status);
        Assert.True(verdict!["winnable"]!.GetValue<bool>());
        // the bar was fed by the checker's own reports while it searched
        Assert.Contains(stages, s => s.StartsWith("Search", StringComparison.Ordinal));
        var layout = doc.ToJson();
        int stars = verdict["bestStars"]!.GetValue<int>();

        Editor.Watch();
        Frames();
        Assert.Equal("GamePlay_W0_0", Scene);
        Assert.NotNull(_runtime.Handed);
        // the level starts at game time zero, as the checker's runs start
        Assert.InRange(Time.timeAsDouble, 0, 0.05);
        var session = GameManager.Instance!;
        for (int i = 0; i < 3000 && EditorSession.TestPlayStars == 0; i++) Frames();
        Assert.Equal(GameState.Won, session.gameState);
        Assert.Equal(stars, EditorSession.TestPlayStars);
        session.donextlevelcall();
        Frames(3);
        Assert.Equal(EditorSession.SceneName, Scene);
        Assert.Null(_runtime.Handed);
        Assert.Equal(layout, Editor.Document!.ToJson());
        Assert.Equal($"watched the winning throw: won with {stars} star(s)", Editor.Status);
        // still proven: it can be watched again, or saved with its script
        Assert.Equal(verdict.ToJsonString(), Editor.Verdict?.ToJsonString());
    }

    /// <summary>
    /// A test play of the author's level is no shipped level: a replay recorded of it would say "world 0 level 0" and,
    /// played back, open that level; and "Save replay" would keep the last shipped attempt instead. Nothing is
    /// recorded, and the pause panel offers no "Save replay"; a shipped level afterwards records and offers it again.
    /// </summary>
    [Fact]
    public void ATestPlayRecordsNoReplayAndItsPausePanelOffersNone()
    {
        var recorder = new ReplayRecorder(_runtime, _dir, () => 5);
        try
        {
            Build(Editor.Document!);
            Editor.TestPlay();
            Frames(3);
            Assert.Equal("GamePlay_W0_0", Scene);
            Assert.True(EditorSession.TestPlaying);
            Assert.Null(recorder.CurrentText);
            GameManager.Instance!.pause();
            Frames(2);
            Assert.Null(EngineObject.FindObjectOfType<ReplaySaver>());

            EditorSession.Reset();
            Global.CurrentLeveltoPlay = 0;
            WorldSelectionHandler.worldSelected = 0;
            _runtime.Scenes.LoadNow("GamePlay_W0_0");
            Frames(3);
            Assert.Contains("# world 0\n# level 0\n# seed 5\n", recorder.CurrentText);
            GameManager.Instance!.pause();
            Frames(2);
            Assert.NotNull(EngineObject.FindObjectOfType<ReplaySaver>());
        }
        finally { recorder.Finish(); }
    }

    private string Checker(string body)
    {
        var path = Path.Combine(_dir, $"checker-{Guid.NewGuid():N}.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void CancelEndsTheCheckerAndADeadCheckerIsAMessageTheEditorGoesOnEitherWay()
    {
        var pidFile = Path.Combine(_dir, "pid");
        Editor.Checker = Checker($$"""
            echo $$ > {{pidFile}}
            echo 'PROGRESS {"stage":"sampling","throw":1,"throws":1,"trials":30,"budget":40,"bestDown":2,"seconds":1}'
            exec sleep 60
            """);
        var doc = Editor.Document!;
        Build(doc);
        Editor.Prove();
        var limit = Stopwatch.StartNew();
        while (Editor.ProofProgress == null && limit.Elapsed.TotalSeconds < 20) { Frames(); Thread.Sleep(5); }
        Assert.Equal(("Trying random throws", 0.75f), (Editor.ProofProgress!.Words, Editor.ProofProgress.Fraction));
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        _host = new HeadlessHost(_runtime, _clock) { Script = InputScript.Parse(FormattableString.Invariant($"{_runtime.RunTime + 0.05:0.00} key C\n")) };
        Frames(5);
        Assert.False(Editor.Proving);
        Assert.Equal("proof cancelled", Editor.Status);
        Assert.Null(Editor.Verdict);
        Thread.Sleep(200);
        Assert.False(Directory.Exists($"/proc/{pid}") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z "), "the cancelled checker still runs");
        // the editor goes on: a change and its undo, and another proof, whose checker dies
        doc.Nudge(new[] { 0 }, 1, 0);
        doc.Undo();
        Assert.Equal(5f, LevelDocument.PositionOf(doc.Objects[0]).X, 3);
        // (the editor opened again keeps the level; its prover runs the checker given to it)
        _runtime.Scenes.LoadNow(EditorSession.SceneName);
        Frames(2);
        Editor.Checker = Checker("echo 'Unhandled exception: out of cheese' >&2; exit 134");
        Editor.Prove();
        limit.Restart();
        while (Editor.Proving && limit.Elapsed.TotalSeconds < 20) { Frames(); Thread.Sleep(5); }
        Assert.Equal("the level checker stopped (exit code 134) without a verdict: Unhandled exception: out of cheese", Editor.Status);
        Assert.Equal(3, Editor.Document!.Objects.Count);
    }

    /// <summary>
    /// A full-screen advert in the middle of a watch holds game time, as it does in any level: the winning throw waits
    /// with it (it is fed on game time, not on frames), so the watch ends as one with no advert does, body for body.
    /// </summary>
    [Fact]
    public void AnAdvertHoldingGameTimeInTheMiddleOfAWatchChangesNothingOfIt()
    {
        var doc = new LevelDocument(new PieceShapes(LevelKinds.Load())) { Name = "Two on a shelf" };
        Build(doc);
        var layout = doc.ToJson();
        _runtime.Scenes.LoadNow(GameScenes.LevelSelection);
        Frames(2);
        EditorSession.Layout = layout;
        EditorSession.Verdict = new JsonObject { ["winnable"] = true, ["bestStars"] = 3, ["script"] = "0.6 down -5.6 -1\n0.8 move -6.9 -1.75\n1.0 up -6.9 -1.75\n" };
        EditorSession.VerdictOf = layout;
        _runtime.Scenes.LoadNow(EditorSession.SceneName);
        Frames(2);

        (GameState state, string bodies) Watched(int holdFrom, int holdFor)
        {
            int frame = 0;
            _runtime.HoldGameTime = () => frame >= holdFrom && frame < holdFrom + holdFor;
            Editor.Watch();
            for (; frame < 400 + holdFor; frame++) Frames();
            _runtime.HoldGameTime = null;
            Assert.True(GameManager.Instance != null, $"the watch is not playing: {Scene}: {Editor?.Status}");
            var session = GameManager.Instance!;
            var bodies = string.Join(" ", EngineObject.FindObjectsOfType<Pig>()
                .Select(p => p.GetComponent<Rigidbody2D>()!.position)
                .Select(v => FormattableString.Invariant($"{v.X:0.###},{v.Y:0.###}")).Order(StringComparer.Ordinal));
            var state = session.gameState;
            session.donextlevelcall();
            Frames(3);
            Assert.Equal(EditorSession.SceneName, Scene);
            return (state, bodies);
        }

        var plain = Watched(0, 0);
        // held while the pouch is pulled back (0.7 s in) and again for longer during the flight
        var heldInPull = Watched(42, 90);
        var heldInFlight = Watched(75, 240);
        Assert.Equal(GameState.Won, plain.state);
        Assert.Equal(plain, heldInPull);
        Assert.Equal(plain, heldInFlight);
    }

    [Fact]
    public void EscStopsTheWatchAndTheEditorComesBackWithTheLayoutAndItsVerdict()
    {
        var doc = new LevelDocument(new PieceShapes(LevelKinds.Load())) { Name = "Two on a shelf" };
        Build(doc);
        var layout = doc.ToJson();
        // the editor left with a proven level comes back with it
        _runtime.Scenes.LoadNow(GameScenes.LevelSelection);
        Frames(2);
        EditorSession.Layout = layout;
        EditorSession.Verdict = new JsonObject { ["winnable"] = true, ["bestStars"] = 3, ["script"] = "0.6 down -5.6 -1\n0.8 move -6.9 -1.75\n1.0 up -6.9 -1.75\n" };
        EditorSession.VerdictOf = layout;
        _runtime.Scenes.LoadNow(EditorSession.SceneName);
        Frames(2);
        Assert.NotNull(Editor.Verdict);

        Editor.Watch();
        Frames(10);
        Assert.Equal("GamePlay_W0_0", Scene);
        // the player's Esc, a moment into the watch and held a while: it stops the watch, and does not leave the editor too
        double now = _runtime.RunTime;
        _host = new HeadlessHost(_runtime, _clock) { Script = InputScript.Parse(FormattableString.Invariant($"{now + 0.1:0.00} keydown Escape\n{now + 0.3:0.00} keyup Escape\n")) };
        Frames(30);
        Assert.Equal(EditorSession.SceneName, Scene);
        Assert.Equal(layout, Editor.Document!.ToJson());
        Assert.Equal("stopped watching the winning throw", Editor.Status);
        Assert.NotNull(Editor.Verdict);
        Assert.Null(_runtime.Handed);
    }
}
