using System.Diagnostics;

namespace Tallyfoss.SoundSynth;

/// <summary>Runs the command-line OGG Vorbis tools (oggenc / oggdec, or sox) when they are installed.</summary>
public static class ExternalEncoder
{
    public static bool Has(string tool) => Find(tool) is not null;

    public static string? Find(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Encodes a WAV to OGG Vorbis quality 3. oggenc gets a fixed stream serial (from the clip name) so the
    /// same WAV always gives the same OGG bytes. Returns false when no encoder is installed.
    /// </summary>
    public static bool EncodeOgg(string wavPath, string oggPath, string clipName)
    {
        if (Find("oggenc") is { } oggenc)
        {
            uint serial = (uint)(Rng.SeedFrom(clipName) & 0x7FFFFFFF);
            Run(oggenc, ["-Q", "-q", "3", "-s", serial.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", oggPath, wavPath]);
            return true;
        }
        if (Find("sox") is { } sox)
        {
            Run(sox, [wavPath, "-C", "3", oggPath]);
            return true;
        }
        return false;
    }

    /// <summary>Decodes an OGG file to 16-bit WAV bytes with oggdec, or null when oggdec is missing.</summary>
    public static byte[]? DecodeOgg(string oggPath, string tempDir)
    {
        if (Find("oggdec") is not { } oggdec) return null;
        string wav = Path.Combine(tempDir, Path.GetFileNameWithoutExtension(oggPath) + ".decoded.wav");
        Run(oggdec, ["-Q", "-b", "16", "-o", wav, oggPath]);
        return File.ReadAllBytes(wav);
    }

    private static void Run(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new IOException($"could not start {exe}");
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new IOException($"{Path.GetFileName(exe)} failed with exit code {p.ExitCode}: {err.Trim()}");
    }
}
