using System.Globalization;
using System.Reflection;

namespace Tallyfoss.Engine;

/// <summary>Runs a component's public operation by name, as a button bound to it in scene data would.</summary>
public static class OperationCaller
{
    /// <summary>Calls the first public operation of that name on the object's components. An argument, when given, is converted to the parameter's type.</summary>
    public static bool Call(GameObject go, string method, string? argument)
    {
        foreach (var c in go.Components.ToArray())
        {
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != method) continue;
                var ps = m.GetParameters();
                object?[]? args;
                if (ps.Length == 0) args = null;
                else if (ps.Length == 1 && argument != null && TryConvert(argument, ps[0].ParameterType, out var v)) args = new[] { v };
                else continue;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{method}"); }
                return true;
            }
        }
        return false;
    }

    private static bool TryConvert(string s, Type t, out object? v)
    {
        v = null;
        if (t == typeof(string)) { v = s; return true; }
        if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { v = i; return true; }
        if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) { v = f; return true; }
        if (t == typeof(bool) && bool.TryParse(s, out bool b)) { v = b; return true; }
        if (t.IsEnum && Enum.TryParse(t, s, true, out var e)) { v = e; return true; }
        if (t == typeof(GameObject)) { v = GameObject.Find(s); return v != null; }
        return false;
    }
}
