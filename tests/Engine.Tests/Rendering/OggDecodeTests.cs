/*
 * Compares the engine's Ogg decoder with a plain NVorbis read of the same music file, sample by
 * sample, so that lost, repeated or reordered samples show up.
 */
namespace Tallyfoss.Engine.Tests.Rendering;

public class OggDecodeTests
{
    private static string Sound(string file)
    {
        // Climbs from the test binaries towards the drive root until a parent holds content/sounds
        // with this file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "sounds", file);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(file);
    }

    /// <summary>The music decodes to every sample the file holds, in order, as the plain sample-by-sample reading gives them.</summary>
    [Theory]
    [InlineData("music_menu.ogg")]
    [InlineData("music_w0.ogg")]
    public void DecodedMusicHoldsEverySampleOfTheFile(string file)
    {
        var path = Sound(file);
        var (pcm, rate, channels) = AudioClip.DecodeOggPcm(path);

        using var vorbis = new NVorbis.VorbisReader(path);
        Assert.Equal(vorbis.SampleRate, rate);
        Assert.Equal(vorbis.Channels, channels);
        var expected = new List<short>();
        var buffer = new float[4096 * channels];
        int read;
        // The conversion must match the decoder's to the bit: scale by 32767, clamp, then cut
        // towards zero, so 0.5 becomes 16383 and not 16384.
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
            for (int i = 0; i < read; i++) expected.Add((short)Math.Clamp(buffer[i] * 32767f, -32768f, 32767f));
        // The decoder returns bytes, two for each 16-bit sample.
        Assert.Equal(expected.Count * 2, pcm.Length);
        Assert.True(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(pcm).SequenceEqual(expected.ToArray()));
    }
}
