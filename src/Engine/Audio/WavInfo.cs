/*
 * Walks the chunks of a RIFF WAVE stream, keeps the byte rate from the format chunk and divides
 * the data size by it; AudioClip catches what this throws and falls silent with length 0.
 */
namespace Tallyfoss.Engine;

/// <summary>Reads the length of a RIFF WAVE file from its chunks, without the samples.</summary>
internal static class WavInfo
{
    public static float Length(Stream s)
    {
        // Disposing the reader also closes the caller's stream.
        using var r = new BinaryReader(s);
        if (new string(r.ReadChars(4)) != "RIFF") throw new FormatException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new FormatException("not a WAVE file");
        int byteRate = 0;
        while (s.Position + 8 <= s.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (size < 0) throw new FormatException("bad chunk size");
            if (id == "fmt ")
            {
                r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                byteRate = r.ReadInt32();
                // Twelve bytes are already read, so a 16-byte chunk has 4 left to skip.
                s.Seek(size - 12, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (byteRate <= 0) throw new FormatException("data before format");
                // A declared size past the end of the file counts only the bytes present: 176400
                // at 88200 a second give 2 seconds.
                return (float)Math.Min(size, s.Length - s.Position) / byteRate;
            }
            else s.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new FormatException("no data chunk");
    }
}
