using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>Whether the camera-shake effect is moving the camera now (its shake flag is set).</summary>
public static class CameraShakeState
{
    public static bool IsShaking()
    {
        var shaker = CameraShaker.Instance;
        return shaker != null && shaker.shakeon;
    }
}
