using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>In scenes that carry it, the camera never follows a ball.</summary>
public class DisableCameraFollow : Behaviour
{
    protected override void Start()
    {
        var cam = Camera.main;
        var follow = cam != null ? cam.GetComponent<CameraFollow>() : null;
        if (follow != null) follow.enabled = false;
    }
}
