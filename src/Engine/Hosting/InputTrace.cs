namespace Tallyfoss.Engine;

/// <summary>
/// A line per input the window took, written as the frame reads it: <c>FRAME pointer down X Y</c>,
/// <c>FRAME pointer up X Y</c>, <c>FRAME pointer at X Y</c> (window pixels, y down), <c>FRAME key down NAME</c>,
/// <c>FRAME key up NAME</c>, and <c>FRAME ready WxH</c> after the first frame, <c>FRAME hold NAME</c> and
/// <c>FRAME go NAME</c> around a script's wait, and <c>FRAME tick SECONDS</c> (the game time) every
/// <see cref="TickFrames"/> frames, which tells a window that runs from one that stalls. A program driving the window from outside (the window
/// tests) reads it to know what arrived instead of guessing from the clock. Written through at once;
/// a file that cannot be written is given up with one warning and the run goes on.
/// </summary>
public sealed class InputTrace : IDisposable
{
    private StreamWriter? _writer;

    public InputTrace(string path)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"trace: cannot write {path}: {e.Message}");
        }
    }

    public const int TickFrames = 30;

    /// <summary>The window frame the lines belong to.</summary>
    public long Frame { get; set; }

    public void Write(string line)
    {
        if (_writer == null) return;
        try { _writer.WriteLine($"{Frame} {line}"); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Warning($"trace: cannot write: {e.Message}; no more lines");
            Dispose();
        }
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
