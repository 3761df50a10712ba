using System.Reflection;
using Tallyfoss.Engine;
using Tallyfoss.Game.LocalAds;
using Tallyfoss.Game.Tests.session;

namespace Tallyfoss.Game.Tests.services;

/// <summary>
/// What the game writes to its log: a failure the session swallows to keep the level going still
/// reaches the file, as a warning with its operation and stack, after the session start has switched
/// the log off; the advertising start writes its parameters in one line.
/// </summary>
public class GameLogTests
{
    /// <summary>An advertising component whose every step throws (its properties read as defaults).</summary>
    public class FailingAdverts : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod!.IsSpecialName)
                return targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void) ? Activator.CreateInstance(targetMethod.ReturnType) : null;
            throw new InvalidOperationException($"{targetMethod.Name} failed on purpose");
        }
    }

    [Fact]
    public void A_throw_in_a_level_plays_on_and_leaves_a_warning_with_operation_and_stack_with_the_log_off()
    {
        var dir = Directory.CreateTempSubdirectory("tallyfoss-caught-");
        var path = Path.Combine(dir.FullName, "tallyfoss.log");
        using (var f = new GameFixture())
        {
            IAdManager._instance = DispatchProxy.Create<IAdManager, FailingAdverts>();
            Log.OpenFile(path);
            try
            {
                var gm = f.Load(level: 2);
                f.Until(() => gm.gameState == GameState.Playing, what: "ball placed");
                Assert.False(Log.Enabled); // the session start switched the log off
                f.Key(Microsoft.Xna.Framework.Input.Keys.R); // the replay asks for the loading cover and an advert
                f.Until(() => f.Session != gm && f.Session.gameState == GameState.Playing, what: "the replayed level playing");
            }
            finally { Log.CloseFile(); }
        }
        var text = File.ReadAllText(path);
        dir.Delete(recursive: true);
        var entries = System.Text.RegularExpressions.Regex.Split(text, "\n(?=\\d{4}-)");
        foreach (var (operation, step) in new[] { ("HideLoadingPanel", "HideLoadingPanel"), ("ShowLoadingPanel", "ShowLoadingPanel"), ("replay advert", "ShowCommonInterstitial") })
        {
            var entry = entries.FirstOrDefault(e => e.Contains($" warning: {operation} failed (GameManager.cs:"));
            Assert.True(entry != null, $"no warning for {operation} in\n{text}");
            Assert.Contains($"System.InvalidOperationException: {step} failed on purpose", entry);
            Assert.Matches(@"\n  \s*at Tallyfoss\.Game\.GameManager\.", entry);
        }
    }

    [Fact]
    public void The_advertising_start_writes_its_parameters_in_one_line()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        using var f = new GameFixture();
        f.Load();
        var s = AdNetworkSettings.Load();
        s.loadSeconds = 0.1f;
        AdNetwork.Settings = s;
        Log.LineWritten += sink;
        try
        {
            new GameObject("Adverts").AddComponent<AdManager>();
            f.Until(() => Global.loadedFromServer, what: "bundled parameters applied");
        }
        finally { Log.LineWritten -= sink; }
        var parameters = Assert.Single(lines, l => l.StartsWith("remote parameters: "));
        Assert.DoesNotContain('\n', parameters);
        Assert.Contains("\"World5ReqStars\": 20 }", parameters);
        Assert.DoesNotContain(lines, l => l.Contains("LOGISDISPLAYED"));
    }
}
