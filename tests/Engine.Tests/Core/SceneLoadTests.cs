/*
 * Checks how scenes are loaded and unloaded: when a requested load takes effect, which objects
 * survive it, and what the old scene's components are told. Scenes come from a CodeSceneSource
 * whose callbacks build the objects. LoadNow switches at once, while SceneManager.LoadScene waits
 * for the frame to end. Keeper and Tracker record what happened in static fields, which their test
 * resets first.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Keeper : Behaviour
    {
        public static Keeper? instance;
        public static int destroyCount;

        protected internal override void Awake()
        {
            // A later copy destroys its own object and returns before it can replace the instance
            // or mark itself to be kept.
            if (instance != null && instance != this) { Destroy(gameObject); return; }
            instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected internal override void OnDestroy() => destroyCount++;
    }

    [Fact]
    public void LoadsByNameOrIndexAtTheEndOfTheFrameAndKeepsAliveObjectsAcross()
    {
        using var f = new EngineFixture();
        Keeper.instance = null;
        Keeper.destroyCount = 0;
        // The order of the Add calls gives the build index: "Zero" is 0 and "One" is 1, which
        // LoadScene(1) relies on.
        var source = new CodeSceneSource()
            .Add("Zero", s => { SceneBuilder.Add<Keeper>(SceneBuilder.Object(s, "Music")); SceneBuilder.Object(s, "Menu").tag = "menu"; })
            .Add("One", s => { SceneBuilder.Add<Keeper>(SceneBuilder.Object(s, "Music")); SceneBuilder.Object(s, "Board").tag = "pig"; });
        f.Runtime.Scenes.Source = source;
        f.Runtime.Scenes.LoadNow("Zero");
        var keeper = Keeper.instance!;
        SceneManager.LoadScene(1);
        Assert.Equal("Zero", SceneManager.GetActiveScene().name); // not before the frame ends
        f.Frames(2);
        Assert.Equal(("One", 1), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        // Scene "One" brings a second "Music" object, yet the Keeper from "Zero" remains the
        // instance.
        Assert.Same(keeper, Keeper.instance);
        Assert.True(keeper.gameObject != null);
        Assert.Equal(1, Keeper.destroyCount);                        // the second scene's duplicate removed itself
        Assert.Null(GameObject.FindWithTag("menu"));
        Assert.NotNull(GameObject.FindWithTag("pig"));
        Assert.Single(GameObject.FindGameObjectsWithTag("pig"));
        Assert.Null(GameObject.FindWithTag("Pig"));                // tags compare exactly

        // An unknown name is logged as an error when the frame runs, and the current scene stays
        // active.
        SceneManager.LoadScene("Nowhere");
        f.Frames(1);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.Contains(f.Errors, e => e.Contains("no scene named 'Nowhere'"));
    }

    private sealed class Tracker : Behaviour
    {
        /// <summary>
        /// Up on enable and down on disable, so it returns to zero only if the calls balance.
        /// </summary>
        public static int live;
        protected internal override void OnEnable() => live++;
        protected internal override void OnDisable() => live--;
    }

    [Fact]
    public void UnloadingASceneDisablesItsComponentsAndKeepsOnlyRootsAlive()
    {
        using var f = new EngineFixture();
        Tracker.live = 0;
        // Captured from the scene callback, so the test can still ask about the child once its
        // scene is gone.
        GameObject? child = null;
        var source = new CodeSceneSource()
            .Add("A", s =>
            {
                var root = SceneBuilder.Object(s, "Root");
                SceneBuilder.Add<Tracker>(root);
                child = SceneBuilder.Object(s, "Child", root.transform);
                SceneBuilder.Add<Tracker>(child);
            })
            .Add("B", s => SceneBuilder.Object(s, "Other"));
        f.Runtime.Scenes.Source = source;
        f.Runtime.Scenes.LoadNow("A");
        // Root and child each carry a Tracker, and both are enabled by the time LoadNow returns.
        Assert.Equal(2, Tracker.live);
        EngineObject.DontDestroyOnLoad(child);          // only root objects can be kept: this one stays in its scene
        Assert.Contains(f.Errors, e => e.Contains("only keeps root objects"));
        f.Runtime.Scenes.LoadNow("B");
        Assert.Equal(0, Tracker.live);                // every OnDisable ran, so bodies and listeners are released
        Assert.Null(GameObject.Find("Root"));
        Assert.True(child == null);
    }
}
