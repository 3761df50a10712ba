using Microsoft.Xna.Framework.Audio;

namespace Tallyfoss.Engine;

/// <summary>
/// A sound from the content folder (WAV or OGG). Shared, immutable content. Its length is read
/// from the file header on first use; the samples are decoded only by the window host, the
/// first time the clip plays (OGG through NVorbis).
/// </summary>
public sealed class AudioClip : IAsset
{
    private float? _length;
    private SoundEffect? _effect;
    private bool _failed;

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
                using var vorbis = new NVorbis.VorbisReader(Path);
                return (float)vorbis.TotalTime.TotalSeconds;
            }
            using var f = File.OpenRead(Path);
            return WavInfo.Length(f);
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Warning($"sound: cannot read {Path}: {e.Message}: it will be silent");
            return 0;
        }
    }

    /// <summary>The decoded sound (window host); null when the clip is missing or broken (logged once).</summary>
    internal SoundEffect? Effect
    {
        get
        {
            if (_effect != null || _failed || Path == null) return _effect;
            try
            {
                _effect = Path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? DecodeOgg(Path) : LoadWav(Path);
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
        using var f = File.OpenRead(path);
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
        using var vorbis = new NVorbis.VorbisReader(path);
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
