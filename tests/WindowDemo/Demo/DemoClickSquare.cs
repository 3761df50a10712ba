/*
 * Counts the presses that land inside the sprite's bounds and takes the colour from whether the
 * count is even: 0 clicks give offColor, 1 gives onColor, 2 offColor again.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.WindowDemo;

/// <summary>Demo: a square that turns from red to green (and back) each time it is clicked.</summary>
public sealed class DemoClickSquare : Component
{
    public Color offColor = new(220, 30, 30);
    public Color onColor = new(30, 200, 60);
    public int clicks;

    protected override void Update()
    {
        var cam = Camera.main;
        var sr = GetComponent<SpriteRenderer>();
        if (cam == null || sr == null) return;
        // Frames without a new press write the colour too, so it is right before the first click.
        if (!Input.GetMouseButtonDown(0)) { sr.color = clicks % 2 == 0 ? offColor : onColor; return; }
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        if (sr.bounds.Contains(new Vector2(world.X, world.Y)))
        {
            clicks++;
            var src = GetComponent<AudioSource>();
            src?.Play();
        }
        sr.color = clicks % 2 == 0 ? offColor : onColor;
    }
}
