using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Every <see cref="pickerInterval"/> seconds (the first time after a random share of it) jumps to a random
/// point within <see cref="radius"/> of the <see cref="player"/> object.
/// </summary>
public class RandomPositionMover : Behaviour, IScriptedMotion
{
    public float pickerInterval;
    public Transform? player;
    public float radius;
    public Vector2 randomPointInCircle;

    public IEnumerable<Transform?> MovedTransforms => new[] { transform };

    protected override void Start()
    {
        if (pickerInterval == 0) pickerInterval = 3f;
        InvokeRepeating(nameof(PickPosition), GameRandom.Range(0f, pickerInterval), pickerInterval);
    }

    public void PickPosition()
    {
        if (!player) return;
        transform.position = player!.position;
        float a = GameRandom.Range(0f, MathF.Tau), r = radius * MathF.Sqrt(GameRandom.value);
        randomPointInCircle = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        var local = transform.localPosition;
        transform.localPosition = new Vector3(local.X + randomPointInCircle.X, local.Y + randomPointInCircle.Y, 0);
    }
}
