namespace Tallyfoss.Engine;

/// <summary>
/// The named drawing layers of the world, back to front. Within a layer, renderers draw in
/// ascending sorting order. An unknown layer name draws as "Default" (and is logged once).
/// </summary>
public static class SortingLayers
{
    private static readonly List<string> s_names = new() { "Background", "Default", "Foreground", "UI" };
    private static readonly HashSet<string> s_warned = new();

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Adds a layer in front of the others (no effect when it exists).</summary>
    public static void Add(string name)
    {
        if (!s_names.Contains(name)) s_names.Add(name);
    }

    /// <summary>Position of the layer back to front; unknown names give the "Default" position.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 1;
        int i = s_names.IndexOf(name);
        if (i >= 0) return i;
        if (s_warned.Add(name)) Log.Warning($"sorting layer '{name}' is not defined: drawn as Default");
        return 1;
    }
}
