namespace Tallyfoss.Engine;

/// <summary>
/// Web addresses answered from folders of the game's own files, so that features which download
/// (promotions and the like) work offline through the same requests as a real server. A host is
/// registered with a folder; a GET for http(s)://host/path answers with the file at that path under
/// the folder (404 when there is none). Paths cannot leave the folder. Hosts under ".invalid" are
/// never real, so a registered name cannot shadow a site on the network.
/// </summary>
public static class LocalSites
{
    private static readonly Dictionary<string, string> s_sites = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string host, string folder)
    {
        lock (s_sites) s_sites[host] = Path.GetFullPath(folder);
    }

    public static void Unregister(string host)
    {
        lock (s_sites) s_sites.Remove(host);
    }

    public static bool IsLocal(Uri uri)
    {
        lock (s_sites) return s_sites.ContainsKey(uri.Host);
    }

    /// <summary>The answer for a request to a registered host, or null when the host is not one of ours.</summary>
    public static (int status, byte[] body)? TryServe(HttpMethod method, Uri uri, long maxBytes)
    {
        string? root;
        lock (s_sites) if (!s_sites.TryGetValue(uri.Host, out root)) return null;
        if (method != HttpMethod.Get) return (405, Array.Empty<byte>());
        var relative = Uri.UnescapeDataString(uri.AbsolutePath).TrimStart('/');
        if (relative.Length == 0 || relative.Split('/', '\\').Any(s => s == ".." || s == ".")) return (404, Array.Empty<byte>());
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return (404, Array.Empty<byte>());
        try
        {
            if (new FileInfo(full).Length > maxBytes) return (413, Array.Empty<byte>());
            return (200, Storage.RegularFile.ReadAll(full, (int)Math.Min(int.MaxValue, maxBytes)));
        }
        catch (IOException) { return (500, Array.Empty<byte>()); }
        catch (UnauthorizedAccessException) { return (403, Array.Empty<byte>()); }
    }
}
