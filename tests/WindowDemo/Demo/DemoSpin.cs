using Tallyfoss.Engine;

namespace Tallyfoss.WindowDemo;

/// <summary>Demo: turns the object at a steady rate in fixed steps (so it is drawn interpolated).</summary>
public sealed class DemoSpin : Component
{
    public float degreesPerSecond = 90f;
    public float orbitRadius;
    public float orbitSpeed = 1f;
    private float _t;
    private Microsoft.Xna.Framework.Vector3 _centre;

    protected override void Start() => _centre = transform.position;

    protected override void FixedUpdate()
    {
        _t += Time.deltaTime;
        transform.localAngle += degreesPerSecond * Time.deltaTime;
        if (orbitRadius > 0)
            transform.position = _centre + new Microsoft.Xna.Framework.Vector3(MathF.Cos(_t * orbitSpeed), MathF.Sin(_t * orbitSpeed), 0) * orbitRadius;
    }
}
