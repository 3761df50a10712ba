using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.LevelCheck;

namespace Tallyfoss.Game.Tests.editor;

/// <summary>
/// A watched throw plays as the checker played it: a level whose platform bobs on the game clock, watched after the
/// editor has been open a while (its clock and random source well on), stands body for body where the checker's own
/// run of the same script stands at the same moment of the level.
/// </summary>
public sealed class WatchLikeTheCheckerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-watch-like").FullName;

    public void Dispose()
    {
        EditorSession.Reset();
        StoredSettings.Store = new MemorySettings();
        Input.Reset();
        Input.SetScreenSize(1280, 720);
        LevelRun.CleanScratch();
        Directory.Delete(_dir, true);
    }

    private const string Throw = "0.6 down -5.6 -1\n0.8 move -6.9 -1.75\n1.0 up -6.9 -1.75\n";

    private const double At = 3.0;

    /// <summary>Every active body's place and motion, bit for bit, by object path.</summary>
    private static List<string> Bodies()
        => PhysicsWorld.Current.Bodies.Where(b => b && b.gameObject.activeInHierarchy)
            .Select(b => FormattableString.Invariant($"{b.gameObject.Path} {BitConverter.SingleToInt32Bits(b.position.X)} {BitConverter.SingleToInt32Bits(b.position.Y)} {BitConverter.SingleToInt32Bits(b.rotation)} {BitConverter.SingleToInt32Bits(b.velocity.X)} {BitConverter.SingleToInt32Bits(b.velocity.Y)}"))
            .Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void AWatchedThrowStandsWhereTheCheckersRunOfItStands()
    {
        var doc = new LevelDocument(new PieceShapes(LevelKinds.Load())) { Name = "Bobbing shelf" };
        int bob = doc.Place("bobber", new Vector2(5, 0.5f));
        doc.SetField(bob, "delay", JsonValue.Create(0.0));
        doc.SetField(bob, "speed", JsonValue.Create(2.5));
        doc.Place("bottle", new Vector2(5, 2));
        doc.Place("box", new Vector2(2, -2.3f));
        var layout = doc.ToJson();

        // the checker's run, as its trials play it
        var file = Path.Combine(_dir, "level.json");
        File.WriteAllText(file, layout);
        List<string> checker;
        int frames = 0;
        using (var run = new LevelRun(0, 0, Throw, testPlayFile: file))
        {
            for (; run.Time < At - 1e-6; frames++) run.Frame();
            checker = Bodies();
        }
        Assert.Contains(checker, b => b.Contains("bottle", StringComparison.Ordinal));

        // the editor, open a while with the level proven, then the watch
        var clock = new SteppedClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
        var runtime = GameLauncher.Boot(new LaunchOptions { Headless = true, DataDir = _dir, StateDir = _dir, Scene = EditorSession.SceneName }, clock);
        try
        {
            EditorSession.Layout = layout;
            EditorSession.Verdict = new JsonObject { ["winnable"] = true, ["script"] = Throw };
            EditorSession.VerdictOf = layout;
            runtime.Scenes.LoadNow(EditorSession.SceneName);
            var host = new HeadlessHost(runtime, clock);
            for (int i = 0; i < 371; i++) host.Frame();
            GameRandom.Range(0, 100);
            EngineObject.FindObjectOfType<LevelEditor>()!.Watch();
            host.Frame();
            Assert.Equal("GamePlay_W0_0", runtime.Scenes.activeScene!.name);
            // as many frames of the level as the checker's run played
            for (int i = 0; i < frames; i++) host.Frame();
            Assert.Equal(checker, Bodies());
            Assert.Equal(At, Time.timeAsDouble, 3);
        }
        finally { runtime.Shutdown(); }
    }
}
