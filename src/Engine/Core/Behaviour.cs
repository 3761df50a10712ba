using System.Collections;
using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>
/// Base of the game's components: adds timed calls by name and timed sequences
/// (coroutines) that die with the object.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Runs the named operation of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Runs the named operation after a delay, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.Scheduler.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Runtime.Current.Scheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.Current.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a timed sequence owned by this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    /// <summary>Starts a sequence by the name of a parameterless operation returning a sequence.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warning($"{GetType().Name}.StartCoroutine: no sequence named '{methodName}' on '{name}'");
            return null;
        }
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Runtime.Current.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);
}
