using System.Collections;
using System.CommandLine;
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

    /// <summary>Runs the upload; returns the exit code (0 uploaded, 1 refused or failed, 2 bad use).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        var userOption = new Option<string>("--user") { Description = "Account name on the service", HelpName = "NAME", Required = true };
        var fileOption = new Option<string>("--file") { Description = "The GIF to upload", HelpName = "FILE.gif", Required = true };
        var tagsOption = new Option<string>("--tags") { Description = "Tags, separated by spaces", HelpName = "\"a b\"", DefaultValueFactory = _ => "" };
        var linkOption = new Option<string>("--link") { Description = "The page the GIF links to", HelpName = "URL", DefaultValueFactory = _ => "" };
        var hostOption = new Option<string?>("--host") { Description = "Upload host instead of the service's (tests)", HelpName = "URL" };
        var keyFileOption = new Option<string?>("--key-file") { Description = "Read the API key from the first line of this file", HelpName = "FILE" };
        var root = new RootCommand($"Uploads one GIF to the animated-image service and prints its identifier. The API key comes from ${KeyVariable} or the first line of --key-file, never from the command line.")
        {
            userOption, fileOption, tagsOption, linkOption, hostOption, keyFileOption,
        };
        var parsed = root.Parse(args);
        if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) errors.WriteLine($"GifUpload: {e.Message}");
            errors.WriteLine("Try 'GifUpload --help'.");
            return 2;
        }
        string user = parsed.GetValue(userOption)!, file = parsed.GetValue(fileOption)!;
        string tags = parsed.GetValue(tagsOption) ?? "", link = parsed.GetValue(linkOption) ?? "";
        string? host = parsed.GetValue(hostOption), keyFile = parsed.GetValue(keyFileOption);
        if (string.IsNullOrEmpty(user) || string.IsNullOrEmpty(file)) { errors.WriteLine("GifUpload: --user and --file need values"); return 2; }
        if (!File.Exists(file)) { errors.WriteLine($"GifUpload: no file '{file}'"); return 2; }
        string? key;
        if (keyFile != null)
        {
            try { key = File.ReadLines(keyFile).FirstOrDefault()?.Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"GifUpload: cannot read the key file: {e.Message}"); return 2; }
        }
        else key = environment(KeyVariable)?.Trim();
        if (string.IsNullOrEmpty(key)) { errors.WriteLine($"GifUpload: no API key (set ${KeyVariable} or give --key-file)"); return 2; }
        if (host != null) GiphyApi.Host = host;

        byte[] gif;
        try { gif = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"GifUpload: cannot read '{file}': {e.Message}"); return 2; }
        var api = new GiphyApi(user, key);
        bool? ok = null;
        string result = "";
        var warnings = new List<string>();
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
        // an identifier is printed as it is, so one that spells the key is not printed at all
        if (ok == true && api.HoldsKey(result))
        {
            errors.WriteLine("GifUpload: the service answered with an identifier that is the API key; it is not shown");
            return 1;
        }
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
