/*
 * Converts between float channels and WAV bytes. Encode writes a fixed 44-byte header followed by
 * interleaved samples made by ToPcm; Decode walks the chunks, so it also accepts files with extra
 * ones, and throws InvalidDataException for input it cannot read.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>Writes 16-bit PCM RIFF/WAVE bytes (no extra chunks, so the bytes depend on the samples only).</summary>
public static class WavFile
{
    public static byte[] Encode(int sampleRate, params float[][] channels)
    {
        int ch = channels.Length;
        // The first channel sets the length; a shorter second channel would throw an index error
        // in the sample loop.
        int frames = channels[0].Length;
        int dataBytes = frames * ch * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 leading bytes: 44 - 8 = 36, plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)ch);
        w.Write(sampleRate);
        w.Write(sampleRate * ch * 2);
        w.Write((short)(ch * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < ch; c++)
                w.Write(ToPcm(channels[c][i]));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Clamping to -32767 keeps the range symmetric, so 1.0 and -1.0 map to equal magnitudes and
    /// louder samples flatten instead of wrapping round.
    /// </summary>
    public static short ToPcm(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32767, 32767);

    /// <summary>Reads back the 16-bit samples of a file written by <see cref="Encode"/> (or oggdec): per channel, in [-1, 1].</summary>
    public static float[][] Decode(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        using var r = new BinaryReader(ms);
        // The reads in this condition also move the stream past the 12-byte header, so their order
        // matters.
        if (bytes.Length < 12 || r.ReadUInt32() != 0x46464952 || r.ReadUInt32() == 0 || r.ReadUInt32() != 0x45564157)
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, bits = 0;
        while (ms.Position + 8 <= ms.Length)
        {
            uint id = r.ReadUInt32();
            int size = r.ReadInt32();
            // Chunks are padded to an even length: a size of 5 skips 6 bytes.
            long next = ms.Position + size + (size & 1);
            if (id == 0x20746D66) // "fmt "
            {
                r.ReadInt16();
                channels = r.ReadInt16();
                r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == 0x61746164) // "data"
            {
                // Both values are still 0 if no format chunk came before the data, so that case is
                // refused here too.
                if (channels <= 0 || bits != 16) throw new InvalidDataException("only 16-bit PCM is read");
                // A size that is negative or runs past the end is replaced by the bytes that
                // remain; the division below then drops an incomplete last frame.
                if (size < 0 || ms.Position + size > ms.Length) size = (int)(ms.Length - ms.Position);
                int frames = size / (2 * channels);
                var result = new float[channels][];
                for (int c = 0; c < channels; c++) result[c] = new float[frames];
                for (int i = 0; i < frames; i++)
                    for (int c = 0; c < channels; c++)
                        result[c][i] = r.ReadInt16() / 32767f;
                return result;
            }
            ms.Position = Math.Min(next, ms.Length);
        }
        throw new InvalidDataException("no data chunk");
    }
}
