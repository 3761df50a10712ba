using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Engine.Tests.Rendering;

/// <summary>
/// The music decodes on a worker: asking for it costs the frame nothing, it counts as playing at
/// once, and it reaches the device once its samples are there (not before the host lets the worker go).
/// Needs a sound device: OpenAL's null one (ALSOFT_DRIVERS=null, as CI runs) will do.
/// </summary>
public sealed class MusicDecodeTests : IDisposable
{
    public MusicDecodeTests()
    {
        AudioSource.History.Clear();
        AudioBackend.ResetForTests();
        AudioBackend.Enabled = true;
        AudioDecoder.Hold();
    }

    public void Dispose()
    {
        AudioDecoder.Release();
        AudioBackend.Enabled = false;
        AudioBackend.ResetForTests();
    }

    [Fact]
    public void MusicStartsOnTheDeviceOnlyOnceDecodedAndNotWhilePaused()
    {
        using var fx = new EngineFixture();
        var store = new ContentStore(ContentStore.FindContentRoot()!);
        var clip = store.GetClip("music_menu");
        var music = new GameObject("Music").AddComponent<AudioSource>();
        var paused = new GameObject("Paused").AddComponent<AudioSource>();
        foreach (var s in new[] { music, paused }) { s.clip = clip; s.loop = true; s.music = true; }

        music.Play();
        if (!AudioBackend.Available)
        {
            Assert.False(XServer.InCi, "no sound device: CI runs with ALSOFT_DRIVERS=null");
            return;
        }
        paused.Play();
        paused.Pause();
        fx.Frames(10);
        Assert.True(music.isPlaying);
        Assert.False(music.playingOnDevice); // held back: nothing decoded yet

        AudioDecoder.Release();
        for (int i = 0; i < 2000 && !music.playingOnDevice; i++) { Thread.Sleep(5); fx.Frames(); }
        Assert.True(music.playingOnDevice);
        Assert.False(paused.playingOnDevice);
        Assert.Equal(clip.length, (float)clip.Effect!.Duration.TotalSeconds, 2); // the whole tune
        Assert.Equal(2, AudioSource.History.Count); // each play counted once, when asked for

        paused.UnPause();
        fx.Frames();
        Assert.True(paused.playingOnDevice);
    }

    private static void Until(EngineFixture fx, Func<bool> done)
    {
        for (int i = 0; i < 2000 && !done(); i++) { Thread.Sleep(5); fx.Frames(); }
    }

    /// <summary>
    /// Only the tune that plays and the one played before it keep their samples: going back to that one starts it
    /// at once, one further back is freed (unless another source still plays it) and decodes again when played,
    /// whole; one left before it ever decoded is dropped when the worker gets to it.
    /// </summary>
    [Fact]
    public void ASourceKeepsOnlyItsTuneAndTheOneBeforeDecoded()
    {
        using var fx = new EngineFixture();
        var store = new ContentStore(ContentStore.FindContentRoot()!);
        var menu = store.GetClip("music_menu");
        var w0 = store.GetClip("music_w0");
        var w1 = store.GetClip("music_w1");
        var w2 = store.GetClip("music_w2");
        var music = new GameObject("Music").AddComponent<AudioSource>();
        var other = new GameObject("Other").AddComponent<AudioSource>();
        foreach (var s in new[] { music, other }) { s.loop = true; s.music = true; }
        void PlayOn(AudioSource source, AudioClip clip)
        {
            source.clip = clip;
            source.Play();
            Until(fx, () => source.playingOnDevice);
            Assert.True(source.playingOnDevice, $"{clip.name} did not start");
        }

        // asked for while the worker is held, then left for another tune before it ever decoded
        music.clip = menu;
        music.Play();
        if (!AudioBackend.Available)
        {
            Assert.False(XServer.InCi, "no sound device: CI runs with ALSOFT_DRIVERS=null");
            return;
        }
        fx.Frames();
        music.clip = w0;
        music.Play();
        fx.Frames();
        AudioDecoder.Release();
        Until(fx, () => music.playingOnDevice);
        Assert.True(music.playingOnDevice);
        Thread.Sleep(50); // the worker has run the menu's queued decode by now, or drops it when it gets there
        Assert.False(menu.HoldsSamples);
        Assert.True(w0.HoldsSamples);

        // w0 is kept as the tune before, and a second source plays it too
        PlayOn(other, w0);
        PlayOn(music, w1);
        PlayOn(music, w2);
        Assert.True(w0.HoldsSamples); // the other source still plays it
        Assert.True(w1.HoldsSamples); // the tune before
        EngineObject.Destroy(other.gameObject);
        fx.Frames();
        Assert.False(w0.HoldsSamples);

        // back to the tune before: on the device in the same frame, nothing decoded again
        music.clip = w1;
        music.Play();
        Assert.True(music.playingOnDevice);
        Assert.True(w2.HoldsSamples);

        // to a freed tune: decoded again, the whole of it; the one two back goes
        PlayOn(music, w0);
        Assert.False(w2.HoldsSamples);
        Assert.True(w1.HoldsSamples);
        Assert.Equal(w0.length, (float)w0.Effect!.Duration.TotalSeconds, 2);

        EngineObject.Destroy(music.gameObject);
        fx.Frames();
        Assert.False(w0.HoldsSamples || w1.HoldsSamples);
    }
}
