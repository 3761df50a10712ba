/*
 * Awake saves the camera's place, and Update then copies the target's x onto the camera while
 * isFollowing is set, the sling is on the left and no shake is running.
 */
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Moves the camera sideways with the thrown ball, within x 0..12, height and depth fixed.</summary>
public class CameraFollow : Behaviour
{
    public const float MinX = 0f, MaxX = 12f;

    public Vector3 startingPosition;
    public bool isFollowing;
    public Transform? birdToFollow;

    protected override void Awake()
    {
        // Read before the next line sets x to 1; Update later takes only Y and Z from it.
        startingPosition = transform.position;
        transform.position = new Vector3(1, startingPosition.Y, startingPosition.Z);
    }

    protected override void Update()
    {
        if (!isFollowing) return;
        var sling = GameManager.Instance ? GameManager.Instance!.slingShot : null;
        if (!sling || !sling!.isLeftSide) return;
        if (CameraShakeState.IsShaking()) return;
        if (!birdToFollow) { isFollowing = false; return; }
        transform.position = new Vector3(Math.Clamp(birdToFollow!.position.X, MinX, MaxX), startingPosition.Y, startingPosition.Z);
    }
}
