namespace Tallyfoss.Engine;

/// <summary>Where the game's data lives: content/ beside the executable, or in the source tree.</summary>
public static class ContentPaths
{
    private static string? s_root;

    /// <summary>The content folder. Set it to override the search (tests, tools).</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set => s_root = string.IsNullOrEmpty(value) ? null : value;
    }

    public static string Scenes => System.IO.Path.Combine(Root, "scenes");
    public static string Templates => System.IO.Path.Combine(Root, "templates");

    private static string FindRoot()
        => ContentStore.FindContentRoot() ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content");
}
