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
}
