namespace Tallyfoss.Engine;

/// <summary>What a stored call passes to its method.</summary>
public enum PersistentArgType
{
    /// <summary>No argument; for an event with a value, a one-parameter method gets the event's value.</summary>
    None,
    Int,
    Float,
    String,
    Bool,
    /// <summary>A scene object or component (<see cref="PersistentCall.objectArg"/>).</summary>
    Object,
}
