/*
 * Checks what Instantiate copies from a template and how changing a parent affects placement. The
 * copy test fills Holder with references inside and outside the template, then compares them with
 * the matching objects of the copy. The placement test works out world positions under a moved and
 * turned parent.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Core;

public class TemplateCopyTests
{
    private sealed class Holder : Behaviour
    {
        public GameObject? child;
        public Transform? anchor;
        public Holder? self;
        public GameObject? outside;
        public List<GameObject> items = new();
        public int[] numbers = Array.Empty<int>();
        /// <summary>
        /// Private, unlike the fields above: the copy is expected to leave it at its initial value.
        /// </summary>
        private int _working = 7;
        public int Working => _working;
        public void Touch() => _working = 99;
    }

    [Fact]
    public void CopyRedirectsInternalReferencesAndKeepsExternalOnes()
    {
        using var f = new EngineFixture();
        var outside = new GameObject("outside");
        var template = SceneBuilder.Template("Ball");
        var child = SceneBuilder.Object(null, "Trail", template.transform);
        var h = SceneBuilder.Add<Holder>(template);
        h.child = child;
        h.anchor = child.transform;
        h.self = h;
        h.outside = outside;
        // Mixes an inner and an outer object, so references must be redirected item by item within
        // the list.
        h.items = new List<GameObject> { child, outside };
        h.numbers = new[] { 1, 2 };
        // Sets the original's value to 99, so a copied private field would show up as 99 where 7
        // is expected.
        h.Touch();

        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.Find("Trail")!.gameObject;
        Assert.Same(copiedChild, ch.child);
        Assert.Same(copiedChild.transform, ch.anchor);
        Assert.Same(ch, ch.self);
        Assert.Same(outside, ch.outside);
        Assert.Equal(new[] { copiedChild, outside }, ch.items);
        // The copy has an array of its own, so writing to its elements does not change the
        // template's.
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Equal(7, ch.Working); // working fields start from the constructor, not the original
        Assert.Equal("Ball(Clone)", copy.name);
        Assert.True(ch.isActiveAndEnabled);
        Assert.Null(template.scene); // the template itself never runs
    }

    [Fact]
    public void ReparentingKeepsOrResetsWorldPlacement()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p");
        parent.transform.position = new Microsoft.Xna.Framework.Vector3(10, 5, 0);
        parent.transform.angle = 90f;
        var c = new GameObject("c");
        c.transform.position = new Microsoft.Xna.Framework.Vector3(1, 0, 0);
        // The world position is kept at (1, 0) although the parent sits at (10, 5) and is turned
        // by 90 degrees.
        c.transform.SetParent(parent.transform, worldPositionStays: true);
        Assert.Equal(1f, c.transform.position.X, 4);
        Assert.Equal(0f, c.transform.position.Y, 4);
        var d = new GameObject("d");
        d.transform.localPosition = new Microsoft.Xna.Framework.Vector3(1, 0, 0);
        // Here the local position is kept: (1, 0) turned by 90 degrees is (0, 1), and adding (10,
        // 5) gives (10, 6).
        d.transform.SetParent(parent.transform, worldPositionStays: false);
        Assert.Equal(10f, d.transform.position.X, 4);
        Assert.Equal(6f, d.transform.position.Y, 4);
        // "c" was attached first and has index 0, so "d" is 1 until it is moved to the front.
        Assert.Equal(1, d.transform.GetSiblingIndex());
        d.transform.SetAsFirstSibling();
        Assert.Same(d.transform, parent.transform.GetChild(0));
    }
}
