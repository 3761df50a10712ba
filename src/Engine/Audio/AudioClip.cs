using Microsoft.Xna.Framework.Audio;

namespace Tallyfoss.Engine;

/// <summary>
/// A sound from the content folder (WAV or OGG). Shared, immutable content. Its length is read
/// from the file header on first use; the samples are decoded only by the window host, the
/// first time the clip plays: a WAV at once, an OGG (through NVorbis) on the
/// <see cref="AudioDecoder"/>'s worker, and the clip plays when its samples are there.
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
        switch (Volatile.Read(ref _decodeState))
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
        var decoded = _decoded;
        _decoded = null; // the sound keeps its own copy of the samples
        _decodeState = 0;
        if (decoded is not { } d)
        {
            _failed = true;
            Log.Warning($"sound: cannot decode {Path}: {_decodeError}: it will be silent");
            return null;
        }
        _effect = new SoundEffect(d.pcm, d.rate, d.channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        return _effect;
    }

    /// <summary>The worker's part: the samples, or the reason there are none.</summary>
    internal void DecodeNow()
    {
        try { _decoded = DecodeOggPcm(Path!); }
        catch (Exception e) { _decodeError = e.Message; }
        Volatile.Write(ref _decodeState, 2);
    }

    /// <summary>The decoded sound, decoded here and now when it is not yet (window host); null when the clip is missing or broken (logged once), or while the worker has it.</summary>
    internal SoundEffect? Effect
    {
        get
        {
            if (_effect != null || _failed || Path == null) return _effect;
            if (Volatile.Read(ref _decodeState) != 0) return EffectOrRequest(out _);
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

    internal void Unload()
    {
        _effect?.Dispose();
        _effect = null;
    }

    public override string ToString() => $"AudioClip {AssetName}";
}
