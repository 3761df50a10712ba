/*
 * Loads a gameplay scene over a world look file written to a temporary folder, once with a look
 * that adds a GameManager to the camera and once with a plain one. In both cases one enabled
 * controller must remain, and it must be the one GameManager.Instance returns. The error log tells
 * the cases apart: a line naming the file and the scene for the doubled controller, no such line
 * for the plain look.
 */
using Tallyfoss.Engine;
using Tallyfoss.Game.Tests.screens;

namespace Tallyfoss.Game.Tests.core;

/// <summary>A gameplay scene has one session controller, whatever a world's scene file adds.</summary>
public sealed class SessionControllerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-world-look").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("a second controller on the camera", "\"Main Camera\": { \"components\": [ { \"type\": \"GameManager\" } ] }", 2)]
    [InlineData("a plain look", "\"Main Camera\": { \"Camera\": { \"backgroundColor\": \"#86c6e8\" } }", 1)]
    public void A_world_file_adding_a_second_controller_is_refused_with_a_line_naming_it_and_the_level_plays(string name, string overrides, int found)
    {
        string look = Path.Combine(_dir, "GamePlay_W1.json");
        File.WriteAllText(look, "{ \"objects\": [ { \"template\": \"gameplay/Scaffold\", \"overrides\": { " + overrides + " } } ] }");
        // The fixture must exist before its scene source can be pointed at the look file, and both
        // that and the static world and level choice must be in place before the load.
        using var f = new MenuFixture(realGameplay: true);
        ((DataSceneSource)f.Runtime.Scenes.Source!).BaseFileFor = _ => look;
        Global.CurrentLeveltoPlay = 0;
        WorldSelectionHandler.worldSelected = 1;

        var scene = f.Load(GameScenes.GameplaySceneName(1, 0));
        f.Frames(5);

        // Passing true includes inactive objects, so a second controller that was merely switched
        // off would still be counted.
        var controllers = scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<GameManager>(true)).ToList();
        Assert.True(controllers.Count == 1, $"{name}: {controllers.Count} controllers");
        var kept = controllers[0];
        Assert.Same(kept, GameManager.Instance);
        // The look's addition sits on the camera, so this shows that the added controller is the
        // one that went.
        Assert.NotEqual("Main Camera", kept.gameObject.name);
        var lines = f.Errors.Where(e => e.Contains("session controllers")).ToList();
        if (found == 1) Assert.Empty(lines);
        else
        {
            Assert.True(lines.Count == 1, string.Join("\n", f.Errors));
            var line = lines[0];
            Assert.StartsWith("levels: " + look + ": scene 'GamePlay_W1_0' holds 2 session controllers", line);
        }
        Assert.True(kept.enabled && kept.gameObject.activeInHierarchy);
    }
}
