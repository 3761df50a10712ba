/*
 * Turns command-line options into one GIF upload and an exit code. Run parses the options, checks
 * the file, finds the key and reads the GIF into memory, and stops with code 2 at the first
 * problem, before anything is uploaded. It then hands the upload's coroutine to Drive, which steps
 * it to its end on the calling thread. The outcome comes back through a callback or a
 * GiphyUploadException, and both failure paths pass text through api.Hide before writing it to the
 * error stream.
 */
using System.Collections;
using Tallyfoss.Engine;
using Tallyfoss.Game;

namespace Tallyfoss.GifUpload;

/// <summary>
/// Uploads one GIF with the game's upload client. The API key is read from the environment
/// (GIF_UPLOAD_API_KEY) or from the first line of a file the user keeps (--key-file); it is never
/// taken from the command line (where other users and shell histories can see it) and never printed.
/// </summary>
public static class UploadCommand
{
    public const string KeyVariable = "GIF_UPLOAD_API_KEY";

    public const string Usage =
        "usage: GifUpload --user NAME --file FILE.gif [--tags \"a b\"] [--link URL] [--host URL] [--key-file FILE]\n" +
        "  the API key comes from $" + KeyVariable + " or the first line of --key-file";

    /// <summary>Runs the upload; returns the exit code (0 uploaded, 1 refused or failed, 2 bad use).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        string? user = null, file = null, tags = "", link = "", host = null, keyFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances i past the value, so the loop's own i++ lands on the next option. With no
            // argument left i stays put, and the message names the option itself. A value is taken
            // as it stands: "--user --file a.gif" makes the user "--file", and a.gif is then an
            // unknown option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--user": user = Next(); break;
                    case "--file": file = Next(); break;
                    case "--tags": tags = Next(); break;
                    case "--link": link = Next(); break;
                    case "--host": host = Next(); break;
                    case "--key-file": keyFile = Next(); break;
                    case "--help" or "-h": output.WriteLine(Usage); return 0;
                    default: errors.WriteLine($"GifUpload: unknown option '{args[i]}'\n{Usage}"); return 2;
                }
            }
            catch (ArgumentException e) { errors.WriteLine($"GifUpload: {e.Message}\n{Usage}"); return 2; }
        }
        if (string.IsNullOrEmpty(user) || string.IsNullOrEmpty(file)) { errors.WriteLine($"GifUpload: --user and --file are needed\n{Usage}"); return 2; }
        if (!File.Exists(file)) { errors.WriteLine($"GifUpload: no file '{file}'"); return 2; }
        string? key;
        // A given key file wins: the environment is not consulted, even when the file's first line
        // is blank.
        if (keyFile != null)
        {
            // ReadLines is lazy, so only the first line is fetched; an empty file gives null,
            // which the check below turns into code 2.
            try { key = File.ReadLines(keyFile).FirstOrDefault()?.Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"GifUpload: cannot read the key file: {e.Message}"); return 2; }
        }
        else key = environment(KeyVariable)?.Trim();
        if (string.IsNullOrEmpty(key)) { errors.WriteLine($"GifUpload: no API key (set ${KeyVariable} or give --key-file)"); return 2; }
        // Host is static, so it outlasts this call.
        if (host != null) GiphyApi.Host = host;

        byte[] gif;
        try { gif = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"GifUpload: cannot read '{file}': {e.Message}"); return 2; }
        var api = new GiphyApi(user, key);
        // Stays null if the callback never runs, which counts as failure below.
        bool? ok = null;
        string result = "";
        var warnings = new List<string>();
        // Held back and shown only if the upload throws.
        void Sink(LogLevel level, string line) { if (level != LogLevel.Info) warnings.Add(line); }
        Log.LineWritten += Sink;
        try
        {
            Drive(api.Upload(Path.GetFileName(file), gif, tags, link, (s, r) => { ok = s; result = r; }));
        }
        catch (GiphyUploadException e)
        {
            foreach (var w in warnings) errors.WriteLine("GifUpload: " + api.Hide(w));
            errors.WriteLine($"GifUpload: upload failed: {api.Hide(e.Message)}");
            return 1;
        }
        finally { Log.LineWritten -= Sink; }
        if (ok == true) { output.WriteLine(result); return 0; }
        errors.WriteLine("GifUpload: the service's answer holds no single identifier:");
        errors.WriteLine(api.Hide(result));
        return 1;
    }

    /// <summary>Runs a sequence to its end outside the game loop, polling about sixty times a second.</summary>
    private static void Drive(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            // A finished child is popped without sleeping, so its parent resumes at once.
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            // Anything yielded that is not an IEnumerator, null included, waits one 16 ms step.
            Thread.Sleep(16);
        }
    }
}
