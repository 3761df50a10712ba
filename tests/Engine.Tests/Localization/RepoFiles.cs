namespace Tallyfoss.Engine.Tests.Localization;

/// <summary>Finds files of the checkout (content/, tools/) from the test's output folder.</summary>
internal static class RepoFiles
{
    public static string Path(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Tallyfoss.sln")))
                return System.IO.Path.Combine(dir.FullName, relative);
        }
        throw new InvalidOperationException("checkout root (Tallyfoss.sln) not found above " + AppContext.BaseDirectory);
    }
}
