/*
 * Start stores the camera's position, and each Update shifts the layer by the x change since the
 * stored one, then stores the new one.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Scrolls a background layer by the camera's sideways movement divided by <see cref="parallaxFactor"/>.</summary>
public class ParallaxScroll : Behaviour
{
    public float parallaxFactor;
    public Vector3 previousCameraPosition;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam != null) previousCameraPosition = cam.transform.position;
    }

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var now = cam.transform.position;
        // With factor 4 a camera step of 2 moves the layer 0.5; factor 0 leaves it still.
        if (parallaxFactor != 0) transform.position += new Vector3((now.X - previousCameraPosition.X) / parallaxFactor, 0, 0);
        previousCameraPosition = now;
    }
}
