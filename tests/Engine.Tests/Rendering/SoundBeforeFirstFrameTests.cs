using Tallyfoss.Engine;
using Tallyfoss.Engine.Tests.EndToEnd;

namespace Tallyfoss.Engine.Tests.Rendering;

/// <summary>
/// Until a window run's first frame is on the screen the sound device stays shut and the music is not
/// decoded: what the first scene starts counts as playing from when it was asked for and reaches the
/// device once the hold ends; a one-shot asked for meanwhile is dropped, a source stopped meanwhile
/// stays silent. Needs a sound device: OpenAL's null one (ALSOFT_DRIVERS=null, as CI runs) will do.
/// </summary>
public sealed class SoundBeforeFirstFrameTests : IDisposable
{
    public SoundBeforeFirstFrameTests()
    {
        AudioSource.History.Clear();
        AudioBackend.ResetForTests();
        AudioBackend.Enabled = true;
    }

    public void Dispose()
    {
        AudioBackend.Enabled = false;
        AudioBackend.ResetForTests();
    }

    [Fact]
    public void WhatTheFirstSceneStartsReachesTheDeviceOnceTheFirstFrameIsShown()
    {
        using var fx = new EngineFixture();
        var store = new ContentStore(ContentStore.FindContentRoot()!);
        if (!AudioBackend.Available || !Probe(store))
        {
            Assert.False(XServer.InCi, "no sound device: CI runs with ALSOFT_DRIVERS=null");
            return;
        }
        AudioSource.History.Clear();
        fx.Runtime.BeforeFirstFrame = true;
        var effect = Source("Loop", store.GetClip("sfx_band_stretch"), music: false);
        var music = Source("Music", store.GetClip("music_menu"), music: true);
        var stopped = Source("Stopped", store.GetClip("sfx_bomb"), music: false);
        foreach (var s in new[] { effect, music, stopped }) s.Play();
        effect.PlayOneShot(store.GetClip("Click2"));
        stopped.Stop();
        for (int i = 0; i < 40; i++) { Thread.Sleep(5); fx.Frames(); } // time enough for a decode, were it let go

        Assert.True(effect.isPlaying);
        Assert.True(music.isPlaying);
        Assert.False(effect.playingOnDevice);
        Assert.False(music.playingOnDevice);
        Assert.Equal(4, AudioSource.History.Count); // every sound asked for is counted when asked for

        fx.Runtime.BeforeFirstFrame = false;
        fx.Frames();
        Assert.True(effect.playingOnDevice);
        for (int i = 0; i < 2000 && !music.playingOnDevice; i++) { Thread.Sleep(5); fx.Frames(); }
        Assert.True(music.playingOnDevice);
        Assert.False(stopped.playingOnDevice);
        Assert.False(stopped.isPlaying);
    }

    [Fact]
    public void AHoldLeftByARunThatEndedBeforeItsFirstFrameDoesNotSilenceTheNext()
    {
        var store = new ContentStore(ContentStore.FindContentRoot()!);
        using (var first = new EngineFixture()) first.Runtime.BeforeFirstFrame = true;
        using var fx = new EngineFixture();
        if (!AudioBackend.Available || !Probe(store))
        {
            Assert.False(XServer.InCi, "no sound device: CI runs with ALSOFT_DRIVERS=null");
            return;
        }
        var music = Source("Music", store.GetClip("music_menu"), music: true);
        music.Play();
        for (int i = 0; i < 2000 && !music.playingOnDevice; i++) { Thread.Sleep(5); fx.Frames(); }
        Assert.True(music.playingOnDevice);
    }

    private static AudioSource Source(string name, AudioClip? clip, bool music)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.music = music;
        return s;
    }

    /// <summary>Opens the device with a silent play, so a machine without one is known before the hold.</summary>
    private static bool Probe(ContentStore store)
    {
        var probe = new GameObject("Probe").AddComponent<AudioSource>();
        probe.volume = 0;
        probe.PlayOneShot(store.GetClip("Click2"));
        return AudioBackend.Available;
    }
}
