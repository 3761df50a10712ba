/*
 * Defines the fuzz targets, one for each reader of outside input, and the helpers they share. A
 * target writes or decodes the input, hands it to the reader and returns quietly on the reader's
 * accepted refusal. For accepted input most go on to check a promise, such as limits or an equal
 * round trip, and throw InvariantBroken when it fails; other exceptions are left to escape and
 * count as crashes. Setup must run before Run and Teardown after the last input, since several
 * targets replace process-wide state, such as the settings store, content root or log switch, and
 * put it back there.
 */
using System.Text.Json;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;
using Tallyfoss.Game;

namespace Tallyfoss.Fuzz;

/// <summary>Every target, by name.</summary>
public static class Targets
{
    /// <summary>
    /// A new target runs only once it is listed here, and runs in this order. Names must differ,
    /// because the name selects the target and its corpus folder.
    /// </summary>
    public static FuzzTarget[] All() =>
    [
        new SettingsFileTarget(), new StoredArrayTarget(), new LevelFileTarget(), new SceneFileTarget(), new TemplateFileTarget(), new ScriptTarget(), new ReplayHeaderTarget(), new WindowFileTarget(), new RemoteParametersTarget(), new PromotionListTarget(), new GifTarget(),
    ];

    /// <summary>A scratch folder, in memory when the machine has /dev/shm.</summary>
    internal static string Scratch(string name)
    {
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        // The process id and a fresh GUID keep runs side by side out of each other's folders.
        var dir = Path.Combine(root, $"tallyfoss-fuzz-{name}-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    internal static void Remove(string dir)
    {
        // A folder that cannot be deleted because of an IOException is left behind; throwing from
        // Teardown would lose the report of a finished run.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>Quiets the log for a run: fuzzing makes many error lines on purpose.</summary>
    internal sealed class QuietLog : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so this holds the earlier
        /// setting and not the false written next.
        /// </summary>
        private readonly bool _std = Log.ToStandardError;
        public QuietLog() => Log.ToStandardError = false;
        public void Dispose() => Log.ToStandardError = _std;
    }
}

/// <summary>
/// settings.json as it sits on disk: any bytes are read, set aside whole, or read but for the values the store
/// cannot hold (the file then kept aside byte for byte); what is read saves and reads back the same.
/// </summary>
public sealed class SettingsFileTarget : FuzzTarget
{
    private string _dir = "";
    private Targets.QuietLog? _quiet;

    public override string Name => "settings";

    public override string[] Dictionary => ["\"coins\"", "\"_levelStars0\"", "\"_unlockedlevels0\"", "// c\n", "/* c */", "\uFEFF"];

    public override void Setup() { _dir = Targets.Scratch(Name); _quiet = new(); }

    public override void Teardown() { Targets.Remove(_dir); _quiet?.Dispose(); }

    public override void Run(ReadOnlySpan<byte> input)
    {
        // Clears what the last input left, both the saved file and any copies set aside. An old
        // copy would upset the count of exactly one below.
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        string file = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllBytes(file, input.ToArray());
        var warnings = new List<string>();
        var store = new SettingsStore(_dir, warnings.Add);
        // The store has moved the file away, so this is the refused-whole case: it must have
        // warned and must hold no values.
        if (!File.Exists(file))
        {
            if (warnings.Count == 0) throw new InvariantBroken("the file went without a word");
            if (store.Keys.Count != 0) throw new InvariantBroken("an unreadable file left values behind");
            return;
        }
        // The partly read case: one warning for each key set aside, none of those keys still
        // visible, and a single copy equal to the input.
        if (store.SetAsideKeys.Count > 0)
        {
            if (warnings.Count != store.SetAsideKeys.Count) throw new InvariantBroken("a value set aside without its own line");
            if (store.SetAsideKeys.Any(store.HasKey)) throw new InvariantBroken("a value set aside is still read");
            var copies = Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*");
            if (copies.Length != 1 || !File.ReadAllBytes(copies[0]).AsSpan().SequenceEqual(input)) throw new InvariantBroken("the file was not kept aside byte for byte");
            // The second store reports into this same list, so the expected warnings must go
            // before the check that reading back gives none.
            warnings.Clear();
        }
        else if (warnings.Count > 0) throw new InvariantBroken("a read file gave a warning: " + warnings[0]);
        // Taken before the save so there is something to compare with. The comparison runs one
        // way: each key here must come back with an equal value, while extra keys in the second
        // store are not looked at.
        var before = store.Snapshot();
        store.SetString("fuzz", "x");
        if (!store.Flush()) throw new InvariantBroken("a store that read its file could not save it");
        var again = new SettingsStore(_dir, warnings.Add);
        if (warnings.Count > 0) throw new InvariantBroken("a saved file could not be read back: " + warnings[0]);
        foreach (var (k, v) in before)
            if (!again.Snapshot().TryGetValue(k, out var w) || !Equals(v, w)) throw new InvariantBroken($"'{k}' changed on a save and a read");
    }
}

/// <summary>A stored progress array: any stored text reads as an array of exactly the length the game asks for.</summary>
public sealed class StoredArrayTarget : FuzzTarget
{
    private ISettings? _old;
    private Targets.QuietLog? _quiet;

    public override string Name => "arrays";

    /// <summary>
    /// StoredSettings.Store is shared by the whole process, so the old one is kept for Teardown;
    /// Run puts a new memory store there for each input.
    /// </summary>
    public override void Setup() { _old = StoredSettings.Store; _quiet = new(); }

    public override void Teardown() { StoredSettings.Store = _old!; _quiet?.Dispose(); }

    public override void Run(ReadOnlySpan<byte> input)
    {
        string stored = Text(input);
        // The results and the errors are dropped: these two calls check just that decoding
        // arbitrary text does not throw.
        StoredArrays.DecodeIntArray("k", stored, _ => { });
        StoredArrays.DecodeBoolArray("k", stored, _ => { });
        var store = new MemorySettings();
        StoredSettings.Store = store;
        // Called after the new store is in place. The RepairedKeys check below means something
        // only if no keys carry over from an earlier input.
        StoredProgress.Reset();
        // Lengths of none, few and many; the same stored text must yield exactly the length asked
        // for, whether it holds fewer or more values.
        foreach (int count in new[] { 0, 6, 80 })
        {
            // Written again for each length, because the reads below may have replaced unreadable
            // text in the store.
            store.SetString("_levelStars0", stored);
            store.SetString("_unlockedlevels0", stored);
            if (StoredProgress.Ints("_levelStars0", 0, count).Length != count) throw new InvariantBroken("an int array of the wrong length");
            if (StoredProgress.Bools("_unlockedlevels0", false, count).Length != count) throw new InvariantBroken("a bool array of the wrong length");
            string? problem = null;
            // Decodes what the store holds after the reads. Repaired text leaves problem null;
            // text that still fails is accepted only if some key was recorded as repaired.
            StoredArrays.DecodeIntArray("_levelStars0", store.GetString("_levelStars0"), e => problem = e);
            if (problem != null && StoredProgress.RepairedKeys.Count == 0) throw new InvariantBroken("an unreadable array was neither repaired nor reported");
        }
    }
}

/// <summary>A level file: read with one clear error or not at all, and what is read is finite scene data within the limits.</summary>
public sealed class LevelFileTarget : FuzzTarget
{
    private LevelKinds? _kinds;

    public override string Name => "level";

    public override string[] Dictionary => ["\"kind\"", "\"bottle\"", "\"plank\"", "\"position\"", "\"size\"", "\"angle\"", "\"material\"", "\"body\"", "\"scale\"", "\"overrides\"", "\"name\"", "\"ballCount\"", "\"objects\""];

    /// <summary>
    /// Loaded once and used for all inputs, as the kinds do not depend on the input.
    /// </summary>
    public override void Setup() => _kinds = LevelKinds.Load();

    public override void Run(ReadOnlySpan<byte> input)
    {
        LevelFile level;
        // FormatException is the one refusal allowed here; another exception type escapes and is
        // recorded as a crash.
        try { level = LevelFile.Parse(Text(input), "fuzz.json", _kinds!); }
        catch (FormatException e)
        {
            if (!e.Message.StartsWith("fuzz.json", StringComparison.Ordinal)) throw new InvariantBroken("an error that does not name the file: " + e.Message);
            return;
        }
        if (level.Objects.Count > LevelFile.MaxObjects) throw new InvariantBroken("more objects than the limit");
        // the scene loader takes what the level turned into
        using var doc = JsonDocument.Parse(level.Objects.ToJsonString());
        // Reading back as float matters: 1e39 is a valid JSON number but becomes infinity as a
        // float. An object without "position" makes GetProperty throw, which counts as a crash.
        foreach (var o in doc.RootElement.EnumerateArray())
            foreach (var p in o.GetProperty("position").EnumerateArray())
                if (!float.IsFinite(p.GetSingle()) || Math.Abs(p.GetSingle()) > LevelFile.MaxCoordinate) throw new InvariantBroken("a position out of bounds");
    }
}

/// <summary>
/// A replay: its header names the level, the seed and the clock, or the file is refused naming itself; an
/// accepted one has no step past the longest attempt, and its header written again reads back the same.
/// </summary>
public sealed class ReplayHeaderTarget : FuzzTarget
{
    public override string Name => "replay";

    public override string[] Dictionary => [ReplayFile.Magic + "\n", "# version ", "# world ", "# level ", "# seed ", "# now ", "2026-05-01T09:00:00Z", "-2147483648", "4200.001", "\r\n", "0.5 down -5.6 -1\n"];

    public override void Run(ReadOnlySpan<byte> input)
    {
        ReplayFile replay;
        try { replay = ReplayFile.Parse(Text(input), "fuzz.txt"); }
        catch (FormatException e)
        {
            if (!e.Message.StartsWith("fuzz.txt", StringComparison.Ordinal)) throw new InvariantBroken("an error that does not name the file: " + e.Message);
            return;
        }
        // Written as a negated <= so that NaN fails too; a plain > would be false for NaN and let
        // it through.
        if (replay.Script.Steps.Any(s => !(s.Time <= ReplayFile.MaxAttemptSeconds))) throw new InvariantBroken("a step later than the longest attempt");
        // Header needs a time, so a replay without one borrows a fixed date; the clock check below
        // is then skipped.
        var now = replay.Now ?? new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        var again = ReplayFile.Parse(ReplayFile.Header(replay.World, replay.Level, replay.Seed, now), "again.txt");
        if ((again.World, again.Level, again.Seed) != (replay.World, replay.Level, replay.Seed)) throw new InvariantBroken("a header written again reads back otherwise");
        // A loss under one millisecond passes, so 0.4 ms is fine and 1 ms is not. If the written
        // header comes back with no clock, Value throws and the input is recorded as a crash.
        if (replay.Now is { } t && Math.Abs((again.Now!.Value - t).TotalMilliseconds) >= 1) throw new InvariantBroken("the clock's start changed on a write and a read");
    }
}

/// <summary>window.json as it sits on disk: any bytes read as a usable size or as none; a size read saves and reads back the same.</summary>
public sealed class WindowFileTarget : FuzzTarget
{
    private string _dir = "";
    private Targets.QuietLog? _quiet;

    public override string Name => "window";

    public override string[] Dictionary => ["\"Width\"", "\"Height\"", "\"Fullscreen\"", "true", "false", "16384", "160", "1e309", "null", "\uFEFF"];

    public override void Setup() { _dir = Targets.Scratch(Name); _quiet = new(); }

    public override void Teardown() { Targets.Remove(_dir); _quiet?.Dispose(); }

    public override void Run(ReadOnlySpan<byte> input)
    {
        // Overwrites the file of the previous input, including one written by Save, so the folder
        // needs no clearing.
        File.WriteAllBytes(Path.Combine(_dir, WindowSettings.FileName), input.ToArray());
        var read = WindowSettings.Load(_dir);
        if (read == null) return;
        // Both ends are allowed: a width of 160 or 16384 passes, 159 or 16385 fails.
        if (read.Width is < 160 or > 16384 || read.Height is < 90 or > 16384) throw new InvariantBroken($"an unusable size was read: {read}");
        read.Save(_dir);
        // A second load that gives null also differs from read, so a saved file that is refused is
        // reported here.
        if (WindowSettings.Load(_dir) != read) throw new InvariantBroken("a size read changed on a save and a read");
    }
}

/// <summary>A scene file: the loader reports what it cannot build and builds the rest.</summary>
public class SceneFileTarget : FuzzTarget
{
    protected string Dir = "";
    private Runtime? _runtime;
    private Targets.QuietLog? _quiet;

    public override string Name => "scene";

    public override string[] Dictionary => ["\"objects\"", "\"name\"", "\"components\"", "\"type\"", "\"template\"", "\"children\"", "\"position\"", "\"Camera\"", "\"Text\"", "\"Image\"", "\"Button\"", "\"UiRect\"", "\"SpriteRenderer\"", "\"Rigidbody2D\"", "\"@Canvas\"", "\"level/Bottle\"", "\"overrides\""];

    /// <summary>
    /// Name is virtual, so a derived target gets a scratch folder under its own name. The runtime
    /// is made once and shared by all inputs.
    /// </summary>
    public override void Setup()
    {
        Dir = Targets.Scratch(Name);
        _quiet = new();
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        _runtime = new Runtime(new SteppedClock());
    }

    /// <summary>
    /// The runtime goes first, while its folder still exists and the log is still quiet.
    /// </summary>
    public override void Teardown()
    {
        _runtime?.Shutdown();
        Targets.Remove(Dir);
        _quiet?.Dispose();
    }

    public override void Run(ReadOnlySpan<byte> input)
    {
        string path = Path.Combine(Dir, "Fuzz.json");
        File.WriteAllBytes(path, input.ToArray());
        // Each input gets a new Scene and loader. Nothing is caught or checked afterwards: the
        // test is that the loader reports bad content itself instead of throwing.
        var scene = new Scene("Fuzz", -1);
        new SceneLoader().LoadSceneFile(scene, path);
    }
}

/// <summary>A template file, built as a scene's object would build it.</summary>
public sealed class TemplateFileTarget : SceneFileTarget
{
    private string? _oldRoot;

    public override string Name => "template";

    /// <summary>
    /// The base must run first, since it makes the folder in Dir that the content root is then
    /// pointed at.
    /// </summary>
    public override void Setup()
    {
        base.Setup();
        _oldRoot = ContentPaths.Root;
        Directory.CreateDirectory(Path.Combine(Dir, "templates", "fuzz"));
        ContentPaths.Root = Dir;
    }

    /// <summary>
    /// The reverse order of Setup: the old root is back before the base deletes the folder that the
    /// root pointed to.
    /// </summary>
    public override void Teardown()
    {
        ContentPaths.Root = _oldRoot!;
        base.Teardown();
    }

    public override void Run(ReadOnlySpan<byte> input)
    {
        // The name "fuzz/T" stands for templates/fuzz/T.json under the content root, so this path
        // and the name passed to LoadTemplate must change together.
        File.WriteAllBytes(Path.Combine(Dir, "templates", "fuzz", "T.json"), input.ToArray());
        new SceneLoader().LoadTemplate("fuzz/T");
    }
}

/// <summary>An input script: parsed with an error naming the line or not at all, and what parses plays to its end.</summary>
public sealed class ScriptTarget : FuzzTarget
{
    private Runtime? _runtime;
    private Targets.QuietLog? _quiet;

    public override string Name => "script";

    /// <summary>
    /// The names match the objects made in Setup, so mutated scripts can reach them. The escaped
    /// slash in worlds\/w0_card belongs to the object's name and does not separate parent from
    /// child.
    /// </summary>
    public override string[] Dictionary => ["down", "move", "up", "touch2", "touch2-end", "key", "press", "call", "Escape", "\"Main Camera\"", "Canvas/worlds\\/w0_card", "SetActive"];

    public override void Setup()
    {
        _quiet = new();
        _runtime = new Runtime(new SteppedClock());
        // Comes before the objects are made. They are made once, and nothing here resets them
        // between inputs, so a script that changes them affects later inputs; repeating a failure
        // may need the inputs before it.
        _runtime.Scenes.LoadEmpty("Fuzz");
        _ = new GameObject("Main Camera");
        var canvas = new GameObject("Canvas");
        new GameObject("worlds/w0_card").transform.SetParent(canvas.transform);
    }

    public override void Teardown()
    {
        _runtime?.Shutdown();
        _quiet?.Dispose();
    }

    public override void Run(ReadOnlySpan<byte> input)
    {
        InputScript script;
        try { script = InputScript.Parse(Text(input), "fuzz.txt"); }
        catch (FormatException e)
        {
            if (!e.Message.StartsWith("fuzz.txt: line ", StringComparison.Ordinal)) throw new InvariantBroken("an error that does not name the line: " + e.Message);
            return;
        }
        // Plays by jumping straight from one step's time to the next, without waiting. Each time
        // is checked before it is played, so an infinite or NaN time is reported and not passed to
        // Frame.
        foreach (var step in script.Steps)
        {
            if (!double.IsFinite(step.Time) || step.Time > InputScript.MaxMagnitude) throw new InvariantBroken("a step time that never comes");
            script.Frame(step.Time);
        }
    }
}

/// <summary>The remote parameters file mapped to the game's settings record: a refusal or a record that maps back the same.</summary>
public sealed class RemoteParametersTarget : FuzzTarget
{
    public override string Name => "remote";

    public override string[] Dictionary => ["\"isBannerEnabled\"", "\"GOFAdInterval\"", "\"World2ReqStars\"", "\"backFillAdGapToContinue\"", "\"50\""];

    public override void Run(ReadOnlySpan<byte> input)
    {
        // JSON text such as null can map without an error and still give no record, so both
        // outcomes end the input here.
        if (!JsonRecords.TryFromJson<GameConfig>(Text(input), out var config, out _) || config == null) return;
        // Compares the two written texts and not the input, so spacing or order that differs in
        // the input is no failure; the first writing has to be stable.
        var again = JsonRecords.ToJson(config);
        if (!JsonRecords.TryFromJson<GameConfig>(again, out var back, out var error) || back == null) throw new InvariantBroken("a mapped record does not read back: " + error);
        if (JsonRecords.ToJson(back) != again) throw new InvariantBroken("a mapped record changed on a round trip");
    }
}

/// <summary>The promotion list a menu slot downloads: a refusal or a list of entries, each address checked without throwing.</summary>
public sealed class PromotionListTarget : FuzzTarget
{
    public override string Name => "promotions";

    public override string[] Dictionary => ["\"_list\"", "\"https://", ".gif\"", "\"http://127.0.0.1/a.gif\""];

    public override void Run(ReadOnlySpan<byte> input)
    {
        if (!JsonRecords.TryFromJson<GIFCTAList>(Text(input), out var list, out _) || list == null) return;
        // A JSON array may hold null, so empty entries are passed over; the others are written
        // back just to see that this does not throw.
        foreach (var entry in list._list)
            if (entry != null) _ = JsonRecords.ToJson(entry);
        _ = GifAdsManager.IsGifAddress(Text(input));
    }
}

/// <summary>GIF decoding: a clear refusal or frames within the decoder's limits.</summary>
public sealed class GifTarget : FuzzTarget
{
    public override string Name => "gif";

    public override void Run(ReadOnlySpan<byte> input)
    {
        GifAnimation decoded;
        try { decoded = GifDecoder.Decode(input.ToArray(), "fuzz"); }
        catch (FormatException) { return; }
        // A using variable cannot be assigned inside the try above, hence the second name. It
        // disposes the animation even when a check below throws.
        using var animation = decoded;
        if (animation.width <= 0 || animation.height <= 0 || animation.width > GifDecoder.MaxSide || animation.height > GifDecoder.MaxSide)
            throw new InvariantBroken($"a decoded size of {animation.width}x{animation.height}");
        // An accepted file must have at least one frame; exactly MaxFrames is still allowed.
        if (animation.frames.Count == 0 || animation.frames.Count > GifDecoder.MaxFrames) throw new InvariantBroken($"{animation.frames.Count} frames");
    }
}
