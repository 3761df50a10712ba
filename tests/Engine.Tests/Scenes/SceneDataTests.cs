/*
 * Tests how JSON scene and template files become live objects: field values, references between
 * objects, template overrides, error reports and the reuse of parsed files. Each test writes its
 * files into a temporary content folder, then calls Load, which points the fixture's runtime at a
 * DataSceneSource and returns the scene with its loader. Problems in the data are gathered in the
 * loader's error list instead of stopping the load. The content root and the switch for keeping
 * parsed files are static, so both are put back after use.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Scenes;

public enum Mood { Calm, Angry }

/// <summary>
/// A component with one field for each kind of value the loader is tested on: plain values, an
/// enum, vectors, colours, arrays, references, lists and a nested object. The JSON in the tests
/// uses these field names as keys, so renaming one here breaks those texts.
/// </summary>
public sealed class Gadget : Behaviour
{
    public int count;
    public float speed;
    public bool armed;
    public string label = "";
    /// <summary>
    /// Written by name in JSON. The names also appear, in declaration order, in the error expected
    /// for an unknown mood.
    /// </summary>
    public Mood mood;
    public Vector3 home;
    public Color tint;
    public int[] levels = Array.Empty<int>();
    public GameObject? partner;
    public Transform? anchor;
    public Gadget? peer;
    public GameObject? spawn;
    public List<Gadget> group = new();
    public Wiring wiring = new();
}

/// <summary>
/// Not a component, so it is filled in place from a nested JSON object, and a reference inside it
/// still has to be resolved.
/// </summary>
public sealed class Wiring
{
    public GameObject? target;
    public string method = "";
}

public class SceneDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tallyfoss-scenes").FullName;

    public SceneDataTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "templates"));
        // Static state that the templates are found through, so it must be set before a scene
        // loads.
        ContentPaths.Root = _dir;
    }

    public void Dispose()
    {
        // Cleared before the folder goes, so the static root does not keep naming a deleted
        // directory.
        ContentPaths.Root = null!;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Replaces an existing file. The subfolder must already exist; the constructor makes the two
    /// used here.
    /// </summary>
    private void Write(string rel, string json) => File.WriteAllText(Path.Combine(_dir, rel), json);

    /// <summary>
    /// Makes a new loader each time, so its errors belong to this load alone and anything reused
    /// between loads must live outside the instance. The source has to be set before LoadNow, which
    /// looks the scene up by name through it.
    /// </summary>
    private (Scene scene, SceneLoader loader) Load(EngineFixture f, string name)
    {
        var loader = new SceneLoader();
        var source = new DataSceneSource(Path.Combine(_dir, "scenes"), loader);
        f.Runtime.Scenes.Source = source;
        return (f.Runtime.Scenes.LoadNow(name), loader);
    }

    [Fact]
    public void FieldsReferencesAndTemplatesWithOverridesLoad()
    {
        Write("templates/Pod.json", """
        { "name": "Pod", "components": [ { "type": "Gadget", "count": 1, "peer": "@.", "anchor": "@Core" } ],
          "children": [ { "name": "Core", "position": [0, 1] } ] }
        """);
        // The position in this list is the build index, so Main gets 1. Splash needs no scene
        // file, as it is never loaded.
        Write("scenes/build.json", """{ "scenes": ["Splash", "Main"] }""");
        Write("scenes/Main.json", """
        { "objects": [
          { "name": "A", "tag": "pig", "layer": 9, "position": [1, 2, 3], "angle": 45, "scale": 2,
            "components": [ { "type": "Gadget", "count": 3, "speed": 1.5, "armed": true, "label": "x", "mood": "Angry",
                              "home": [4, 5, 6], "tint": "#ff000080", "levels": [1, 2, 3], "partner": "@B",
                              "peer": "@B/Pod:Gadget", "spawn": "template:Pod", "group": ["@B/Pod"],
                              "wiring": { "target": "@B", "method": "Go" } } ] },
          { "name": "B", "children": [ { "template": "Pod", "position": [5, 0], "overrides": { ".": { "Gadget": { "count": 7 } }, "Core": { "active": false } } } ] }
        ] }
        """);
        using var f = new EngineFixture();
        var (scene, loader) = Load(f, "Main");
        Assert.Empty(loader.Errors);
        Assert.Equal(1, scene.buildIndex);
        var a = scene.roots[0];
        var g = a.GetComponent<Gadget>()!;
        // A single number for scale is accepted; the position and angle are local ones.
        Assert.Equal(("pig", 9, new Vector3(1, 2, 3), 45f, 2f), (a.tag, a.layer, a.transform.localPosition, a.transform.localAngle, a.transform.localScale.X));
        Assert.Equal((3, 1.5f, true, "x", Mood.Angry), (g.count, g.speed, g.armed, g.label, g.mood));
        Assert.Equal(new Vector3(4, 5, 6), g.home);
        // The last pair of digits is alpha: 80 in hexadecimal is 128.
        Assert.Equal(new Color(255, 0, 0, 128), g.tint);
        Assert.Equal(new[] { 1, 2, 3 }, g.levels);
        var b = scene.roots[1];
        Assert.Same(b, g.partner);
        var pod = b.transform.Find("Pod")!.gameObject;
        var podGadget = pod.GetComponent<Gadget>()!;
        Assert.Same(podGadget, g.peer);
        Assert.Same(podGadget, g.group.Single());
        Assert.Same(b, g.wiring.target);
        Assert.Equal("Go", g.wiring.method);
        Assert.Equal(7, podGadget.count);              // override on the instance root
        Assert.Same(podGadget, podGadget.peer);       // "@." inside the template is the instance itself
        Assert.Same(pod.transform.Find("Core"), podGadget.anchor);
        Assert.False(pod.transform.Find("Core")!.gameObject.activeSelf);
        Assert.NotNull(g.spawn);
        Assert.Null(g.spawn!.scene);                  // a template stays detached
        // Switching off the child Core must leave the pod above it active.
        Assert.True(podGadget.isActiveAndEnabled);
    }

    [Fact]
    public void BadDataNamesFileObjectAndFieldAndTheRestStillLoads()
    {
        // Holds one mistake of each kind next to a healthy object: an unknown component type, a
        // wrong value type, an unknown field, a reference to nothing, a bad enum name and an
        // absent template.
        Write("scenes/Broken.json", """
        { "objects": [
          { "name": "Bad", "components": [ { "type": "NoSuchThing" }, { "type": "Gadget", "count": "three", "nope": 1, "partner": "@Missing", "mood": "Sleepy" } ] },
          { "name": "Fine", "components": [ { "type": "Gadget", "count": 2 } ] },
          { "template": "Absent" }
        ] }
        """);
        using var f = new EngineFixture();
        var (scene, loader) = Load(f, "Broken");
        // Joined into one text so that the checks do not depend on the order of the errors.
        string all = string.Join("\n", loader.Errors);
        Assert.Contains("Broken.json: Bad [NoSuchThing]: unknown component 'NoSuchThing'", all);
        Assert.Contains("Bad [Gadget.count]: must be a whole number", all);
        Assert.Contains("Bad [nope]: 'Gadget' has no field 'nope'", all);
        Assert.Contains("Bad [Gadget.partner]: no object at 'Missing'", all);
        Assert.Contains("Bad [Gadget.mood]: must be one of Calm, Angry", all);
        Assert.Contains("there is no template 'Absent'", all);
        // Shows that mistakes in its neighbours leave a good object untouched.
        Assert.Equal(2, scene.roots.Single(r => r.name == "Fine").GetComponent<Gadget>()!.count);
    }

    [Fact]
    public void AnUnreadableSceneFileIsReportedAndLeavesAnEmptyScene()
    {
        // Cut off in the middle of a value, so the file cannot be parsed at all and no object can
        // be saved from it.
        Write("scenes/Torn.json", "{ \"objects\": [ { \"name\": ");
        using var f = new EngineFixture();
        var (scene, loader) = Load(f, "Torn");
        Assert.Contains(loader.Errors, e => e.Contains("Torn.json") && e.Contains("cannot read the scene"));
        Assert.Empty(scene.roots);
    }

    [Fact]
    public void KeptFilesBuildLikeFreshOnesAndAreReadAgainWhenChanged()
    {
        Write("templates/Pod.json", """{ "name": "Pod", "components": [ { "type": "Gadget", "count": 1 } ] }""");
        Write("scenes/Twice.json", """{ "objects": [ { "template": "Pod" }, { "template": "Pod", "name": "Other" } ] }""");
        // Static, so it outlives each loader; the finally block switches it off again for the
        // other tests.
        SceneLoader.KeepParsedFiles = true;
        try
        {
            using var f = new EngineFixture();
            // The first round parses the files and the second can use the kept ones. Both must
            // give the same scene, so building may not alter a kept document.
            for (int round = 0; round < 2; round++)
            {
                // a kept document serves every instance of its template, load after load
                var (scene, loader) = Load(f, "Twice");
                Assert.Empty(loader.Errors);
                Assert.Equal(new[] { "Pod", "Other" }, scene.roots.Select(r => r.name));
                Assert.All(scene.roots, r => Assert.Equal(1, r.GetComponent<Gadget>()!.count));
            }
            // same length, later write time; then a new length with the old time: either is a change
            Write("templates/Pod.json", """{ "name": "Pod", "components": [ { "type": "Gadget", "count": 2 } ] }""");
            var path = Path.Combine(_dir, "templates", "Pod.json");
            // Set a minute ahead so that the change shows even where file times are too coarse to
            // tell two quick writes apart.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
            Assert.All(Load(f, "Twice").scene.roots, r => Assert.Equal(2, r.GetComponent<Gadget>()!.count));
            var when = File.GetLastWriteTimeUtc(path);
            Write("templates/Pod.json", """{ "name": "Pod", "components": [ { "type": "Gadget", "count": 33 } ] }""");
            // With the old time put back, only the extra digit in 33 tells the files apart; a
            // check on time alone would still build 2.
            File.SetLastWriteTimeUtc(path, when);
            Assert.All(Load(f, "Twice").scene.roots, r => Assert.Equal(33, r.GetComponent<Gadget>()!.count));
        }
        finally { SceneLoader.KeepParsedFiles = false; }
    }
}
