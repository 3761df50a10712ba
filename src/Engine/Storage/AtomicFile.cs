using System.Text;

namespace Tallyfoss.Engine.Storage;

/// <summary>
/// Writes a whole file so that after a crash or power loss its name holds either the old or the new text, never half:
/// the text goes to a temporary file beside it, reaches the disk, is renamed over the name, and the folder is synced.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes the text (UTF-8, no byte order mark); throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> with the old file untouched.</summary>
    public static void WriteAllText(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            DirectorySync.Flush(folder);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
