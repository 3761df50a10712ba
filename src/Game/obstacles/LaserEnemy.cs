using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// A laser barrier: with <see cref="lasersON"/> its beams keep their scene state for <see cref="LaserDuration"/>
/// seconds, then are on for that long, off for that long, and so on.
/// </summary>
public class LaserEnemy : Behaviour, IScriptedMotion
{
    /// <summary>Name of the hit-spark template the ball leaves where it touches a beam.</summary>
    public const string SparkResource = "LaserSpark";

    public GameObject? lasers;
    public Collider2D? Phycoll;
    public bool lasersON;
    public float LaserDuration = 2f;
    public GameObject? CollisionParticleFX;

    public IEnumerable<Transform?> MovedTransforms => Array.Empty<Transform?>();

    protected override void Start()
    {
        CollisionParticleFX = Resources.Load<GameObject>(SparkResource);
        if (lasersON) Invoke(nameof(LasersActiveON), LaserDuration);
    }

    public void LasersActiveON()
    {
        if (lasers) lasers!.SetActive(true);
        if (Phycoll) Phycoll!.enabled = true;
        Invoke(nameof(LasersActiveOFF), LaserDuration);
    }

    public void LasersActiveOFF()
    {
        if (lasers) lasers!.SetActive(false);
        if (Phycoll) Phycoll!.enabled = false;
        Invoke(nameof(LasersActiveON), LaserDuration);
    }
}
