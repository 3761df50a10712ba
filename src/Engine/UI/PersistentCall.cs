namespace Tallyfoss.Engine;

/// <summary>
/// One call stored in scene data: run the public operation <see cref="method"/> on
/// <see cref="target"/> with the argument chosen by <see cref="argType"/>. The target is a
/// component (the operation is looked up on its class) or an object (operations of the
/// object itself, such as SetActive, then those of its components in order).
/// </summary>
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    public PersistentArgType argType;
    public int intArg;
    public float floatArg;
    public string stringArg = "";
    public bool boolArg;
    public EngineObject? objectArg;

    public PersistentCall() { }

    public PersistentCall(EngineObject? target, string method)
    {
        this.target = target;
        this.method = method;
    }

    public static PersistentCall WithInt(EngineObject? target, string method, int value) => new(target, method) { argType = PersistentArgType.Int, intArg = value };

    public static PersistentCall WithFloat(EngineObject? target, string method, float value) => new(target, method) { argType = PersistentArgType.Float, floatArg = value };

    public static PersistentCall WithString(EngineObject? target, string method, string value) => new(target, method) { argType = PersistentArgType.String, stringArg = value };

    public static PersistentCall WithBool(EngineObject? target, string method, bool value) => new(target, method) { argType = PersistentArgType.Bool, boolArg = value };

    public static PersistentCall WithObject(EngineObject? target, string method, EngineObject? value) => new(target, method) { argType = PersistentArgType.Object, objectArg = value };

    public override string ToString() => $"{target?.name ?? "(none)"}.{method}";
}
