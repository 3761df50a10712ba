/*
 * Tests when a sound source counts as playing and what it writes to the play history. Each test
 * writes small WAV files, or a broken one, into its own temporary content folder, loads clips
 * through a ContentStore and steps frames to move the engine's clock. The history is static, so
 * the constructor empties it before each test, and Dispose removes the folder afterwards.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Rendering;

/// <summary>Headless audio: sources record what they would play and never touch the sound device.</summary>
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one a separate
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tallyfoss-audio-" + Guid.NewGuid().ToString("N"));

    public AudioSourceTests() => AudioSource.History.Clear();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A silent 16-bit mono WAV of that length.</summary>
    private string Wav(string name, float seconds)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        var path = Path.Combine(_dir, "sounds", name + ".wav");
        // Two bytes per sample: 0.1 s at 8000 Hz is 800 samples, so 1600 bytes.
        int rate = 8000, bytes = (int)(rate * seconds) * 2;
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size leaves out its own first 8 bytes: 36 bytes of remaining header plus the
        // samples.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // In order: chunk length 16, PCM, one channel, sample rate, bytes per second, bytes per
        // sample frame, bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes); w.Write(new byte[bytes]);
        return path;
    }

    [Fact]
    public void PlaysAreRecordedWithTheirTimeAndLastForTheClip()
    {
        Wav("blip", 0.1f);
        using var fx = new EngineFixture();
        var store = new ContentStore(_dir);
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        src.clip = store.GetClip("blip");
        Assert.Equal(0.1f, src.clip.length, 3);
        src.PlayDelayed(0.2f);
        // A delayed play enters the history when it starts, not when it is asked for.
        Assert.Empty(AudioSource.History);
        // Ten frames of 0.02 s reach the 0.2 s delay exactly.
        fx.Frames(10);
        var played = Assert.Single(AudioSource.History);
        Assert.Equal("blip", played.clip);
        Assert.Equal(0.2f, played.time, 3);
        Assert.True(src.isPlaying);
        // Another 0.12 s outlasts the 0.1 s clip, so a play that does not loop has ended.
        fx.Frames(6);
        Assert.False(src.isPlaying);
        src.loop = true;
        src.Play();
        // 0.4 s is four times the clip's length, so only looping can keep it playing.
        fx.Frames(20);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void MissingOrBrokenClipsAreSilentWithOneLine()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        File.WriteAllText(Path.Combine(_dir, "sounds", "junk.wav"), "not a wave file");
        using var fx = new EngineFixture();
        var store = new ContentStore(_dir);
        var missing = store.GetClip("nothing");
        store.GetClip("nothing");
        Assert.Null(missing.Path);
        Assert.Equal(0f, store.GetClip("junk").length);
        // Three lookups give two lines: the second request for the same missing name adds none,
        // and the junk file adds its own.
        Assert.Equal(2, fx.Errors.Count);
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        src.clip = missing;
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipAndDisablingStopsIt()
    {
        Wav("loop", 1f);
        using var fx = new EngineFixture();
        var store = new ContentStore(_dir);
        var go = SceneBuilder.Template("Music");
        var src = SceneBuilder.Add<AudioSource>(go);
        src.clip = store.GetClip("loop");
        src.loop = true;
        // The copy starts with no call to Play. The single history entry also shows that the
        // template it was made from stayed silent.
        var live = EngineObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.True(live.isPlaying);
        Assert.Single(AudioSource.History);
        live.enabled = false;
        Assert.False(live.isPlaying);
    }
}
