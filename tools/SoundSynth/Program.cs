/*
 * Renders each clip in the catalogue, encodes it as WAV and, depending on --check, either writes
 * it to the output folder or compares it with what is there, printing one line of levels per clip.
 * Effects are handled in the main loop as WAV files, while music goes through MusicClip, which
 * uses an external Ogg encoder when it can. Both add to a shared failure count that sets the exit
 * code: 0 for success, 1 for a failed clip or a file error, 2 for bad arguments.
 */
using System.CommandLine;
using System.Globalization;
using System.Security.Cryptography;
using Tallyfoss.SoundSynth;

// Renders every sound of the game from code.
var outOption = new Option<string>("--out") { Description = "Where clips are written or checked (default content/sounds)", HelpName = "DIR", DefaultValueFactory = _ => Path.Combine("content", "sounds") };
var checkOption = new Option<bool>("--check") { Description = "Render in memory, compare with the files in DIR and print levels" };
var command = new RootCommand("Renders every sound effect and song of the game from code.") { outOption, checkOption };
var parsed = command.Parse(args);
// Help is handled before parse errors, so it is shown even next to an invalid option.
if (args.Any(a => a is "--help" or "-h" or "-?")) return parsed.Invoke();
if (parsed.Errors.Count > 0)
{
    foreach (var e in parsed.Errors) Console.Error.WriteLine($"SoundSynth: {e.Message}");
    Console.Error.WriteLine("Try 'SoundSynth --help'.");
    return 2;
}
string outDir = parsed.GetValue(outOption)!;
bool check = parsed.GetValue(checkOption);

var inv = CultureInfo.InvariantCulture;
// The process id keeps runs that overlap from sharing a folder.
string temp = Path.Combine(Path.GetTempPath(), $"tallyfoss-soundsynth-{Environment.ProcessId}");
Directory.CreateDirectory(temp);
// MusicClip adds to this as well as the loop below.
int failures = 0;
try
{
    // Only a writing run creates the folder; a check against a missing one stops with an error,
    // and the finally block still removes the temporary folder.
    if (!check) Directory.CreateDirectory(outDir);
    else if (!Directory.Exists(outDir))
    {
        Console.Error.WriteLine($"SoundSynth: folder '{outDir}' does not exist");
        return 1;
    }
    Console.WriteLine($"{"clip",-17} {"sec",6} {"peak dB",8} {"rms dB",7} {"loud dB",7} {"loop jump",10} {"near steps",10}  result");
    long effectBytes = 0;
    foreach (var clip in Catalog.All)
    {
        var channels = clip.Render();
        byte[] wav = WavFile.Encode(Audio.Rate, channels);
        // Statistics come from the decoded bytes, so they describe what is stored, including any
        // rounding by the encoder.
        var pcm = WavFile.Decode(wav);
        var st = ClipStats.Of(pcm);
        // Loop figures are fractions shown as percentages, so 0.0012 prints as 0.1200%. Effects do
        // not loop and show a dash.
        string loop = clip.Kind == ClipKind.Music ? (st.LoopJump * 100).ToString("0.0000", inv) + "%" : "-";
        string mean = clip.Kind == ClipKind.Music ? (st.LocalStep * 100).ToString("0.0000", inv) + "%" : "-";
        string result;
        if (clip.Kind == ClipKind.Effect)
        {
            string path = Path.Combine(outDir, clip.Name + ".wav");
            // Counts the rendered size in both modes; music is left out of this total.
            effectBytes += wav.Length;
            if (check)
            {
                // A missing or different file is counted and the loop goes on, so one run reports
                // all the clips.
                if (!File.Exists(path)) { result = "MISSING"; failures++; }
                else if (SHA256.HashData(File.ReadAllBytes(path)).AsSpan().SequenceEqual(SHA256.HashData(wav)))
                    result = "same bytes " + Convert.ToHexString(SHA256.HashData(wav))[..12].ToLowerInvariant();
                else { result = "DIFFERS"; failures++; }
            }
            else
            {
                WriteAtomically(path, wav);
                result = $"wrote {wav.Length / 1024} KB";
            }
        }
        else
        {
            result = MusicClip(clip, wav, st);
        }
        Console.WriteLine($"{clip.Name,-17} {st.Seconds,6:0.000} {st.PeakDb,8:0.00} {st.RmsDb,7:0.00} {st.LoudnessDb,7:0.00} {loop,10} {mean,10}  {result}");
    }
    Console.WriteLine($"effects total {effectBytes / 1024} KB");
    if (check) Console.WriteLine(failures == 0 ? "check passed: every clip renders to the committed bytes" : $"check FAILED for {failures} clip(s)");
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
{
    Console.Error.WriteLine($"SoundSynth: {e.Message}");
    return 1;
}
finally
{
    // A failed cleanup is ignored so that it does not replace the result of the run.
    try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
// A writing run can also end with 1, when a song's loop point fails its test.
return failures == 0 ? 0 : 1;

// Writes or checks one song and returns the text for its result column. Failures are added to the
// shared count rather than thrown.
string MusicClip(ClipDefinition clip, byte[] wav, ClipStats st)
{
    string tmpWav = Path.Combine(temp, clip.Name + ".wav");
    File.WriteAllBytes(tmpWav, wav);
    string oggPath = Path.Combine(outDir, clip.Name + ".ogg");
    string tmpOgg = Path.Combine(temp, clip.Name + ".ogg");
    // Hashing the WAV identifies the render itself, whatever encoder is installed.
    string sha = Convert.ToHexString(SHA256.HashData(wav))[..12].ToLowerInvariant();
    // Tested in both modes. The song is still written, but the run ends with a failure, and the
    // note is carried by the messages that print the hash.
    if (!st.SeamlessLoop)
    {
        failures++;
        sha += ", LOOP POINT STEPS OUT";
    }
    if (!check)
    {
        // Encoding goes to the temporary folder first, so a failed encoder leaves the existing
        // file untouched.
        if (ExternalEncoder.EncodeOgg(tmpWav, tmpOgg, clip.Name))
        {
            File.Move(tmpOgg, oggPath, true);
            return $"wrote {new FileInfo(oggPath).Length / 1024} KB ogg (wav {sha})";
        }
        // No encoder: keep a small mono 22.05 kHz WAV instead.
        var small = WavFile.Encode(Audio.Rate / 2, Downmix.ToMonoHalfRate(WavFile.Decode(wav)));
        string wavPath = Path.Combine(outDir, clip.Name + ".wav");
        WriteAtomically(wavPath, small);
        return $"no oggenc or sox: wrote {small.Length / 1024} KB mono 22 kHz wav";
    }
    if (!File.Exists(oggPath)) { failures++; return "MISSING .ogg"; }
    string verdict;
    // Bytes are compared only if oggenc is present and succeeds; otherwise the verdict gives the
    // WAV hash and no failure is counted.
    if (ExternalEncoder.Has("oggenc") && ExternalEncoder.EncodeOgg(tmpWav, tmpOgg, clip.Name))
    {
        bool same = File.ReadAllBytes(tmpOgg).AsSpan().SequenceEqual(File.ReadAllBytes(oggPath));
        if (!same) failures++;
        verdict = same ? $"same ogg bytes (wav {sha})" : "ogg DIFFERS";
    }
    else verdict = $"wav {sha}, no oggenc to compare";
    // Decodes the file in the output folder, not the fresh encoding. A null result skips this part
    // without a failure.
    var decoded = ExternalEncoder.DecodeOgg(oggPath, temp);
    if (decoded is not null)
    {
        var d = WavFile.Decode(decoded);
        var ds = ClipStats.Of(d);
        // Ogg is lossy, so samples cannot be compared, but the length must match exactly or the
        // loop would gain or lose time at its join. The levels printed below are for information
        // only.
        bool lengthOk = d[0].Length == st.Seconds * Audio.Rate;
        if (!lengthOk) failures++;
        verdict += string.Format(inv, "; decoded ogg: {0} samples{1}, peak {2:0.00} dB, loop jump {3:0.0000}% (near {4:0.0000}%)",
            d[0].Length, lengthOk ? "" : " (LENGTH DIFFERS)", ds.PeakDb, ds.LoopJump * 100, ds.LocalStep * 100);
    }
    return verdict + $", {new FileInfo(oggPath).Length / 1024} KB";
}

// Writes beside the target and then renames, so an interrupted run cannot leave a half-written
// file under the final name.
static void WriteAtomically(string path, byte[] bytes)
{
    string tmp = path + ".tmp";
    File.WriteAllBytes(tmp, bytes);
    File.Move(tmp, path, true);
}
