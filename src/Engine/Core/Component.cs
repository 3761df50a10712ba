namespace Tallyfoss.Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Public fields are set from
/// scene data; private fields keep the values their constructor gives them.
///
/// Lifecycle, in order (all failures are caught and logged; the frame goes on):
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a running scene
/// (for a loaded scene: for every object before any <see cref="Start"/>).</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active.</item>
/// <item><see cref="Start"/> once, before the first <see cref="FixedUpdate"/> or <see cref="Update"/> it gets.</item>
/// <item>Each frame: fixed steps (<see cref="FixedUpdate"/>, physics, contacts and triggers),
/// pointer presses, <see cref="Update"/>, timed calls and sequences, tweens, <see cref="LateUpdate"/>,
/// then end-of-frame sequences, end-of-frame destruction and a pending scene load.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, then <see cref="OnDestroy"/> on destruction.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool awakened;
    internal bool started;

    /// <summary>The frame calls this component's type overrides: the frame loop passes over the others.</summary>
    internal readonly FramePhases phases;

    protected Component() => phases = FramePhaseTable.Of(GetType());
    internal bool enabledInvoked;
    internal bool startQueued;

    // the throw lives in a helper of its own so this getter can be inlined
    public GameObject gameObject => _gameObject ?? NotAttached();

    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    public override string name { get => _gameObject?.name ?? ""; set { if (_gameObject != null) _gameObject.name = value; } }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Enabled components get per-frame callbacks; disabling calls <see cref="OnDisable"/>.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && _gameObject.activeInHierarchy) Runtime.TryCurrent?.OnComponentEnabledChanged(this, value);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && !destroyed && _gameObject != null && _gameObject.activeInHierarchy;

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- lifecycle callbacks -----------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A contact with another collider began (delivered after the physics step).</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    /// <summary>Another collider entered one of this object's sensor colliders (or this one entered a sensor).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>The primary pointer went down on one of this object's colliders.</summary>
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
}
