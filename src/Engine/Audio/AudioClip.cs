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
        using var vorbis = new NVorbis.VorbisReader(path);
        int channels = vorbis.Channels, rate = vorbis.SampleRate;
        var samples = new List<short>((int)Math.Min(vorbis.TotalSamples * channels, 50_000_000));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (int i = 0; i < read; i++) samples.Add((short)Math.Clamp(buffer[i] * 32767f, -32768f, 32767f));
        var bytes = new byte[samples.Count * 2];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples)).CopyTo(bytes);
        return new SoundEffect(bytes, rate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    internal void Unload()
    {
        _effect?.Dispose();
        _effect = null;
    }

    public override string ToString() => $"AudioClip {AssetName}";
}
