/*
 * Checks that mouse presses reach the behaviour on the collider under the pointer, and that the
 * release goes to the object that was pressed. Pointer plays one frame with a given world position
 * and button state, and the test counts the callbacks in Pressable.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.Physics;

namespace Tallyfoss.Engine.Tests.Core;

public class PointerPressTests
{
    private sealed class Pressable : Behaviour
    {
        public int downs, ups;
        protected internal override void OnMouseDown() => downs++;
        protected internal override void OnMouseUp() => ups++;
    }

    private static void Pointer(EngineFixture f, Vector2 world, bool held)
    {
        // Needs a main camera, hence the tagged one in the test. Input is set before RunFrame so
        // that this very frame sees it.
        var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        var frame = new InputFrame { MousePosition = new Vector2(s.X, s.Y), LeftButton = held };
        Input.BeginFrame(frame);
        f.Clock.Advance(Time.fixedDeltaTime);
        f.Runtime.RunFrame(Time.fixedDeltaTime);
    }

    [Fact]
    public void APressOnAColliderReachesItsObjectAndAPressBesideItDoesNot()
    {
        using var f = new EngineFixture();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 5;
        cam.transform.position = new Vector3(0, 0, -10);
        var box = PhysicsProps.Box(new Vector2(2, 1), type: RigidbodyType2D.Static);
        var probe = box.gameObject.AddComponent<Pressable>();
        f.Frames(2);

        Pointer(f, new Vector2(-3, -3), held: true);   // beside it
        Pointer(f, new Vector2(-3, -3), held: false);
        Assert.Equal((0, 0), (probe.downs, probe.ups));

        Pointer(f, new Vector2(2.2f, 1.1f), held: true);
        // Holding the button for a second frame must not count as another press, so downs stays at
        // 1.
        Pointer(f, new Vector2(2.2f, 1.1f), held: true);
        Pointer(f, new Vector2(5, 5), held: false);      // released elsewhere: the press still ends on its object
        Assert.Equal((1, 1), (probe.downs, probe.ups));
    }
}
