using Microsoft.Xna.Framework.Audio;

namespace Tallyfoss.Engine;

/// <summary>
/// A sound from the content folder (WAV or OGG). Shared, immutable content. Its length is read
/// from the file header on first use; the samples are decoded only by the window host, the
/// first time the clip plays: a WAV at once, an OGG (through NVorbis) on the
/// <see cref="AudioDecoder"/>'s worker, and the clip plays when its samples are there.
/// An OGG is a tune of a minute or more (megabytes once decoded): the sources playing it hold it
/// (<see cref="Hold"/>), and when the last one lets go its samples leave the device and the heap,
/// so a session of many worlds keeps only the tune that plays.
/// </summary>
public sealed class AudioClip : IAsset
{
    private float? _length;
    private SoundEffect? _effect;
    private bool _failed;

    // the worker's decode: 0 not asked for, 1 queued or running, 2 done (its samples or its error below)
    private int _decodeState;
    private (byte[] pcm, int rate, int channels)? _decoded;
    private string? _decodeError;

    // the sources that hold this clip (playing it, or waiting for its samples); guarded by _gate with the decode's state
    private readonly object _gate = new();
    private int _holders;
    private bool _keptForShots;

    public AudioClip(string name, string? path)
    {
        AssetName = name;
        Path = path;
    }

    public string AssetName { get; }

    public string name => AssetName;

    /// <summary>The file, or null for a missing clip (which plays silently).</summary>
    public string? Path { get; }

    /// <summary>Length in seconds (0 when unknown or missing).</summary>
    public float length
    {
        get
        {
            _length ??= ReadLength();
            return _length.Value;
        }
    }

    private float ReadLength()
    {
        if (Path == null) return 0;
        try
        {
            if (Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var vorbis = new NVorbis.VorbisReader(Storage.RegularFile.OpenRead(Path), closeOnDispose: true);
                return (float)vorbis.TotalTime.TotalSeconds;
            }
            using var f = Storage.RegularFile.OpenRead(Path);
            return WavInfo.Length(f);
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Warning($"sound: cannot read {Path}: {e.Message}: it will be silent");
            return 0;
        }
    }

    private bool IsOgg => Path != null && Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The sound when its samples are at hand (window host). An OGG not decoded yet is handed to the
    /// worker the first time: the answer is null with <paramref name="pending"/> set until it is done.
    /// Null without pending when the clip is missing or broken (logged once).
    /// </summary>
    internal SoundEffect? EffectOrRequest(out bool pending)
    {
        pending = false;
        if (_effect != null || _failed || Path == null || !IsOgg) return Effect;
        (byte[] pcm, int rate, int channels)? decoded;
        lock (_gate)
        {
            switch (_decodeState)
            {
                case 0:
                    _decodeState = 1;
                    AudioDecoder.Enqueue(this);
                    pending = true;
                    return null;
                case 1:
                    pending = true;
                    return null;
            }
            decoded = _decoded;
            _decoded = null; // the sound keeps its own copy of the samples
            _decodeState = 0;
        }
        if (decoded is not { } d)
        {
            _failed = true;
            Log.Warning($"sound: cannot decode {Path}: {_decodeError}: it will be silent");
            return null;
        }
        _effect = new SoundEffect(d.pcm, d.rate, d.channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        // the device has its own copy now: the megabytes of samples are garbage on the large-object heap, which
        // a small heap may not collect for minutes; a background collection gives them back without a pause
        decoded = null;
        d = default;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        return _effect;
    }

    /// <summary>The worker's part: the samples, or the reason there are none (dropped when no source wants them any more).</summary>
    internal void DecodeNow()
    {
        (byte[] pcm, int rate, int channels)? decoded = null;
        string? error = null;
        lock (_gate)
        {
            if (_holders == 0) { _decodeState = 0; return; } // let go of while it waited in the queue
        }
        try { decoded = DecodeOggPcm(Path!); }
        catch (Exception e) { error = e.Message; }
        lock (_gate)
        {
            if (_holders == 0) { _decodeState = 0; return; }
            _decoded = decoded;
            _decodeError = error;
            _decodeState = 2;
        }
    }

    /// <summary>A source takes this clip to play it on the device; it lets go (<see cref="LetGo"/>) when it moves on to another or is destroyed.</summary>
    internal void Hold()
    {
        lock (_gate) _holders++;
    }

    /// <summary>
    /// A source no longer plays this clip. When no source holds an OGG any more, its samples go: the device's
    /// buffer, and the worker's result if it is waiting (one still decoding is dropped when it ends). It decodes
    /// again if it is played again. Clips also played as one-shots stay (a one-shot's sound is not tracked).
    /// </summary>
    internal void LetGo()
    {
        SoundEffect? free = null;
        lock (_gate)
        {
            if (_holders > 0) _holders--;
            if (_holders > 0 || !IsOgg || _keptForShots) return;
            if (_decodeState == 2) { _decoded = null; _decodeError = null; _decodeState = 0; }
            free = _effect;
            _effect = null;
        }
        free?.Dispose();
    }

    /// <summary>Whether the decoded samples are at hand (on the device or waiting for it): tests.</summary>
    internal bool HoldsSamples
    {
        get { lock (_gate) return _effect != null || _decoded != null; }
    }

    /// <summary>The decoded sound, decoded here and now when it is not yet (window host); null when the clip is missing or broken (logged once), or while the worker has it.</summary>
    internal SoundEffect? Effect
    {
        get
        {
            if (_effect != null || _failed || Path == null) return _effect;
            int state;
            lock (_gate) state = _decodeState;
            if (state != 0) return EffectOrRequest(out _);
            try
            {
                _effect = IsOgg ? DecodeOgg(Path) : LoadWav(Path);
            }
            catch (NoAudioHardwareException) { throw; }
            catch (Exception e)
            {
                _failed = true;
                Log.Warning($"sound: cannot decode {Path}: {e.Message}: it will be silent");
            }
            return _effect;
        }
    }

    private static SoundEffect LoadWav(string path)
    {
        using var f = Storage.RegularFile.OpenRead(path);
        return SoundEffect.FromStream(f);
    }

    private static SoundEffect DecodeOgg(string path)
    {
        var (pcm, rate, channels) = DecodeOggPcm(path);
        return new SoundEffect(pcm, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    /// <summary>An OGG file as interleaved 16-bit samples.</summary>
    internal static (byte[] pcm, int rate, int channels) DecodeOggPcm(string path)
    {
        using var vorbis = new NVorbis.VorbisReader(Storage.RegularFile.OpenRead(path), closeOnDispose: true);
        int channels = vorbis.Channels, rate = vorbis.SampleRate;
        // straight into the 16-bit buffer the sound is made from, sized from the header (grown if it was short)
        long expected = Math.Clamp(vorbis.TotalSamples * channels, 0, 50_000_000);
        var bytes = new byte[expected * 2];
        var buffer = new float[4096 * channels];
        int read, count = 0;
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            if ((count + read) * 2 > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, (count + read) * 2));
            var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(count * 2, read * 2));
            for (int i = 0; i < read; i++) pcm[i] = (short)Math.Clamp(buffer[i] * 32767f, -32768f, 32767f);
            count += read;
        }
        if (count * 2 != bytes.Length) Array.Resize(ref bytes, count * 2);
        return (bytes, rate, channels);
    }

    /// <summary>The sound for a one-shot: kept for good once asked for this way.</summary>
    internal SoundEffect? ShotEffect
    {
        get
        {
            lock (_gate) _keptForShots = true;
            return Effect;
        }
    }

    internal void Unload()
    {
        _effect?.Dispose();
        _effect = null;
    }

    public override string ToString() => $"AudioClip {AssetName}";
}
