using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Brings up to four bottles, one after another, to the marker <see cref="targetPosObj"/>: the first once more
/// than 2 s have passed since the component started, then after 10, 18 and 24 s. A bottle that is gone is skipped.
/// </summary>
public class moveToRight : Behaviour, IScriptedMotion
{
    public static readonly float[] StartAfter = { 2f, 10f, 18f, 24f };

    public float speed;
    public Transform? bottle1;
    public Transform? bottle2;
    public Transform? bottle3;
    public Transform? bottle4;
    public Transform? targetPosObj;

    private double _started;

    public IEnumerable<Transform?> MovedTransforms => new[] { bottle1, bottle2, bottle3, bottle4 };

    protected override void Start() => _started = Time.timeAsDouble;

    protected override void Update()
    {
        if (!targetPosObj) return;
        double since = Time.timeAsDouble - _started;
        var target = targetPosObj!.localPosition;
        var bottles = new[] { bottle1, bottle2, bottle3, bottle4 };
        for (int i = 0; i < bottles.Length; i++)
        {
            var b = bottles[i];
            if (!b || since <= StartAfter[i]) continue;
            b!.localPosition = PathMotion.MoveTowards(b.localPosition, target, speed * Time.deltaTime);
        }
    }
}
