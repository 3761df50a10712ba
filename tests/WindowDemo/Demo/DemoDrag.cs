/*
 * Stores the gap between object and pointer when a press lands on the sprite and adds it back
 * every frame, so the object doesn't jump to the pointer.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.WindowDemo;

/// <summary>Demo: the object follows the pointer while a press that began on its sprite is held.</summary>
public sealed class DemoDrag : Component
{
    private bool _dragging;
    private Vector3 _grab;

    protected override void Update()
    {
        var cam = Camera.main;
        var sr = GetComponent<SpriteRenderer>();
        if (cam == null || sr == null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        if (Input.GetMouseButtonDown(0) && sr.bounds.Contains(new Vector2(world.X, world.Y)))
        {
            _dragging = true;
            _grab = transform.position - new Vector3(world.X, world.Y, 0);
        }
        // Checked before the move, so the object stays put on the frame of release.
        if (!Input.GetMouseButton(0)) _dragging = false;
        if (_dragging) transform.position = new Vector3(world.X, world.Y, 0) + _grab;
    }
}
