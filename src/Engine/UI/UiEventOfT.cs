namespace Tallyfoss.Engine;

/// <summary>
/// A notification carrying a value (a toggle's bool, a slider's float). A stored call with no
/// argument of its own gets the value when its operation takes one parameter of that type.
/// </summary>
public sealed class UiEvent<T>
{
    public List<PersistentCall> calls = new();

    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, string owner = "event")
    {
        foreach (var c in calls.ToArray()) PersistentCallInvoker.Invoke(c, owner, true, value, typeof(T));
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, owner); }
        }
    }
}
