/*
 * Start stores the object's viewport point and the camera's size, and Update turns that point back
 * into a world position whenever the size has changed.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Keeps an object at its place on screen while the camera zooms.</summary>
public class NoZoomMove : Behaviour
{
    public float orthoCurr;
    public Vector3 posOrg;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam == null) return;
        orthoCurr = cam.orthographicSize;
        posOrg = cam.WorldToViewportPoint(transform.position);
    }

    protected override void Update()
    {
        var cam = Camera.main;
        // Panning alone leaves the size equal, so the object is not moved then.
        if (cam == null || cam.orthographicSize == orthoCurr) return;
        orthoCurr = cam.orthographicSize;
        transform.position = cam.ViewportToWorldPoint(posOrg);
    }
}
