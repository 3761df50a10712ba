namespace Tallyfoss.Engine;

/// <summary>Angle range of a hinge, degrees relative to its rest angle.</summary>
public struct JointAngleLimits2D
{
    public float min;
    public float max;

    public JointAngleLimits2D(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
