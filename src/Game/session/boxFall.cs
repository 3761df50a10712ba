using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Boxes that hang still (gravity scale 0) and drop one after another, at fixed times counted from
/// the level's first frame.
/// </summary>
public class boxFall : Behaviour
{
    /// <summary>Seconds after the first frame at which box 1 … 7 starts to fall.</summary>
    public static readonly float[] DropTimes = { 3.5f, 8f, 12f, 16f, 20f, 24f, 28f };

    public Transform? box1, box2, box3, box4, box5, box6, box7;
    public float time;

    private Transform?[] _boxes = Array.Empty<Transform?>();

    // the drop times are counted on the full-precision clock, so a box drops on the same frame however long the game has run
    private double _start;

    protected override void Start()
    {
        time = Time.time;
        _start = Time.timeAsDouble;
        _boxes = new[] { box1, box2, box3, box4, box5, box6, box7 };
    }

    protected override void Update()
    {
        for (int k = 0; k < _boxes.Length; k++)
        {
            var box = _boxes[k];
            if (!box || Time.timeAsDouble <= _start + DropTimes[k]) continue;
            var body = box!.GetComponent<Rigidbody2D>();
            if (body != null) body.gravityScale = 1f;
        }
    }
}
