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
    /// Only the tunes that play keep their samples: one a source moves on from is freed, unless another
    /// source still plays it; one let go of while it waits for the worker is dropped when the worker ends;
    /// a freed tune played again decodes again and plays whole.
    /// </summary>
    [Fact]
    public void ATuneKeepsItsSamplesOnlyWhileASourceHoldsIt()
    {
        using var fx = new EngineFixture();
        var store = new ContentStore(ContentStore.FindContentRoot()!);
        var menu = store.GetClip("music_menu");
        var w0 = store.GetClip("music_w0");
        var w1 = store.GetClip("music_w1");
        var music = new GameObject("Music").AddComponent<AudioSource>();
        var other = new GameObject("Other").AddComponent<AudioSource>();
        foreach (var s in new[] { music, other }) { s.loop = true; s.music = true; }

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

        // a second source on the same tune keeps it while the first moves on
        other.clip = w0;
        other.Play();
        fx.Frames();
        Assert.True(other.playingOnDevice);
        music.clip = w1;
        music.Play();
        Until(fx, () => music.playingOnDevice);
        Assert.True(w0.HoldsSamples);
        Assert.True(other.playingOnDevice);

        // the last holder goes: the tune's samples go with it
        EngineObject.Destroy(other.gameObject);
        fx.Frames();
        Assert.False(w0.HoldsSamples);
        Assert.True(w1.HoldsSamples);

        // back to a freed tune: decoded again, the whole of it, looping
        music.clip = w0;
        music.Play();
        Until(fx, () => music.playingOnDevice);
        Assert.True(music.playingOnDevice);
        Assert.False(w1.HoldsSamples);
        Assert.Equal(w0.length, (float)w0.Effect!.Duration.TotalSeconds, 2);
        Assert.True(music.isPlaying);
    }
}
