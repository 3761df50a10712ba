namespace Tallyfoss.Engine;

/// <summary>
/// A notification of a widget (a button's click). Scene data stores its calls in
/// <see cref="calls"/>; code adds listeners at run time. Invoking runs the stored calls in
/// order, then the listeners. Copies of an object copy the stored calls, not the listeners.
/// </summary>
public sealed class UiEvent
{
    public List<PersistentCall> calls = new();

    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every call; failures are logged and the rest still run.</summary>
    public void Invoke(string owner = "event")
    {
        foreach (var c in calls.ToArray()) PersistentCallInvoker.Invoke(c, owner, false, null, null);
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, owner); }
        }
    }
}
