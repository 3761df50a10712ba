using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Zooms the camera out and back in with a two-finger pinch, or with the mouse wheel on the
/// desktop; never closer than the start size, never wider than <see cref="MaxSize"/>.
/// </summary>
public class ZoomInOut : Behaviour
{
    public const float MaxSize = 10.5f;

    public Camera? mainCamera;
    public float touchesPrevPosDifference, touchesCurPosDifference;
    public float zoomModifier;
    public float defaultSize;
    public BirdState birdState;
    public Vector2 firstTouchPrevPos, secondTouchPrevPos;
    public float zoomModifierSpeed = 0.01f;

    /// <summary>Size change per wheel notch (the wheel stands in for the pinch on the desktop).</summary>
    public float wheelZoomStep = 0.5f;

    protected override void Start()
    {
        mainCamera = GetComponent<Camera>();
        if (mainCamera != null) defaultSize = mainCamera.orthographicSize;
    }

    protected override void FixedUpdate()
    {
        if (birdState == BirdState.Thrown || Input.touchCount != 2 || mainCamera == null) return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        firstTouchPrevPos = t0.position - t0.deltaPosition;
        secondTouchPrevPos = t1.position - t1.deltaPosition;
        touchesPrevPosDifference = (firstTouchPrevPos - secondTouchPrevPos).Length();
        touchesCurPosDifference = (t0.position - t1.position).Length();
        zoomModifier = (t0.deltaPosition - t1.deltaPosition).Length() * zoomModifierSpeed;
        if (touchesPrevPosDifference > touchesCurPosDifference) mainCamera.orthographicSize += zoomModifier;
        if (touchesPrevPosDifference < touchesCurPosDifference) mainCamera.orthographicSize -= zoomModifier;
        Clamp();
    }

    protected override void Update()
    {
        if (birdState == BirdState.Thrown || mainCamera == null) return;
        float wheel = Input.mouseScrollDelta.Y;
        if (wheel == 0) return;
        zoomModifier = MathF.Abs(wheel) * wheelZoomStep;
        // wheel forward zooms in, like spreading the fingers
        mainCamera.orthographicSize += wheel > 0 ? -zoomModifier : zoomModifier;
        Clamp();
    }

    private void Clamp() => mainCamera!.orthographicSize = Math.Clamp(mainCamera.orthographicSize, defaultSize, Math.Max(defaultSize, MaxSize));
}
