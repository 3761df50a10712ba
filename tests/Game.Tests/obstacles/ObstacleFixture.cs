using Microsoft.Xna.Framework;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game.Tests.obstacles;

/// <summary>
/// A fresh runtime with an empty scene, in-memory settings and a sound handler, for level obstacles built in
/// code. Contacts can be handed to an object directly (<see cref="Touch"/>) or come from the physics.
/// </summary>
public sealed class ObstacleFixture : IDisposable
{
    public Runtime Runtime { get; }
    public SteppedClock Clock { get; } = new();
    public List<string> Errors { get; } = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly InputFrame _pointer = new();

    public ObstacleFixture()
    {
        Runtime = new Runtime(Clock);
        Input.SetScreenSize(1280, 720);
        StoredSettings.Store = new MemorySettings();
        AudioSource.History.Clear();
        Runtime.Scenes.LoadEmpty("Obstacles");
        _sink = (level, line) => { if (level != LogLevel.Info) Errors.Add(line); };
        Log.LineWritten += _sink;
        Log.ToStandardError = false;
    }

    public GameObject Object(string name, float x = 0, float y = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    public T Add<T>(GameObject go) where T : Component => (T)go.AddComponent(typeof(T));

    /// <summary>A camera looking at the origin, half height 5 (pointer positions are world points through it).</summary>
    public Camera Camera()
    {
        var go = Object("Main Camera");
        go.tag = "MainCamera";
        go.transform.localPosition = new Vector3(0, 0, -10);
        var cam = Add<Camera>(go);
        cam.orthographicSize = 5;
        return cam;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame(_pointer);
            Clock.Advance(Time.fixedDeltaTime);
            Runtime.RunFrame(Time.fixedDeltaTime);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Time.fixedDeltaTime));

    /// <summary>Delivers a contact from <paramref name="other"/> to every component of <paramref name="target"/>.</summary>
    public static void Touch(GameObject target, GameObject other)
        => target.SendMessage("OnCollisionEnter2D", new Collision2D { gameObject = other });

    private Vector2 Screen(Vector2 world)
    {
        var cam = Engine.Camera.main!;
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector2 world) { _pointer.MousePosition = Screen(world); _pointer.LeftButton = true; Frames(); }

    public void MoveTo(Vector2 world) { _pointer.MousePosition = Screen(world); Frames(); }

    public void Release() { _pointer.LeftButton = false; Frames(); }

    public void Dispose()
    {
        Log.LineWritten -= _sink;
        Runtime.Shutdown();
    }
}
