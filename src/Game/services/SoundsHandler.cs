/*
 * Plays the music and the indexed effects. The current instance and both mute flags live in
 * GameRun.Current, not in the component, so they belong to the run. Awake publishes Instance and
 * may start the tune; SceneMusic later swaps the clip and calls PlayMusic. Effect requests end in
 * PlayFrom, which checks ismutesound. The M key flips a separate switch, the mute in
 * SoundEffectManager, which no play method here reads, so GameManager.ClickSound tests it before
 * asking for a clip.
 */
using Microsoft.Xna.Framework.Input;
using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// Music and the game's own effects through three audio sources, effects picked by index from two
/// clip lists. Lives across scene loads. On the desktop, M switches the global sound mute.
/// </summary>
public class SoundsHandler : Behaviour
{
    public static SoundsHandler? Instance { get => GameRun.Current.soundsHandler; set => GameRun.Current.soundsHandler = value; }
    public static bool ismutemusic { get => GameRun.Current.ismutemusic; set => GameRun.Current.ismutemusic = value; }
    public static bool ismutesound { get => GameRun.Current.ismutesound; set => GameRun.Current.ismutesound = value; }

    public AudioSource? MusicSource;
    public AudioSource? AudioSource1, AudioSource2;
    /// <summary>
    /// PlayMusic uses only entry 0, so a change of tune has to replace that entry, as SceneMusic
    /// does.
    /// </summary>
    public List<AudioClip> music_clips = new();
    public List<AudioClip> source1clips = new();
    public List<AudioClip> source2clips = new();
    public bool PlayMusicDefault = true;
    public bool PlayMusicLoop = true;
    public float bgMusicDelay;

    protected override void Awake()
    {
        Instance = this;
        if (PlayMusicDefault) PlayMusic(PlayMusicLoop, bgMusicDelay);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // If another handler's Awake has replaced Instance since, clearing it here would cut
        // callers off from the live one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Keys.M)) ToggleMute();
    }

    /// <summary>The desktop mute key: flips the global mute and keeps the stored "sound" setting in step.</summary>
    public static void ToggleMute()
    {
        bool mute = !SoundEffectManager.IsMuted();
        SoundEffectManager.Mute(mute);
        // Same encoding as SoundEffectManager.ApplyStoredSetting reads: 0 is muted, 1 is on.
        StoredSettings.SetInt("sound", mute ? 0 : 1);
    }

    public void PlaySource1Clip(int clipindex, float delayy) => PlayFrom(AudioSource1, source1clips, clipindex, delayy);

    public void PlaySource2Clip(int clipindex, float delayy) => PlayFrom(AudioSource2, source2clips, clipindex, delayy);

    private static void PlayFrom(AudioSource? source, List<AudioClip> clips, int index, float delay)
    {
        // An index outside the list plays nothing: the button click asks for source 2's clip 4,
        // which needs at least five entries.
        if (ismutesound || source == null || index < 0 || index >= clips.Count || clips[index] == null) return;
        source.clip = clips[index];
        if (delay > 0) source.PlayDelayed(delay);
        else source.Play();
    }

    public void PlayMusic(bool sloop, float _delay)
    {
        if (ismutemusic || MusicSource == null || music_clips.Count == 0 || music_clips[0] == null) return;
        MusicSource.clip = music_clips[0];
        MusicSource.loop = sloop;
        if (_delay > 0) MusicSource.PlayDelayed(_delay);
        else MusicSource.Play();
    }

    public void StopMusic()
    {
        if (ismutemusic || MusicSource == null) return;
        MusicSource.Stop();
    }

    public void EnableMusic()
    {
        if (MusicSource != null)
        {
            MusicSource.enabled = true;
            MusicSource.mute = false;
        }
        // Must be cleared before PlayMusic, which returns at once while it is set. The tune then
        // loops from now, whatever PlayMusicLoop and bgMusicDelay say.
        ismutemusic = false;
        PlayMusic(true, 0);
        Log.Info("EnableMusic");
    }

    public void DisableMusic()
    {
        Log.Info("DisableMusic");
        ismutemusic = true;
        if (MusicSource != null)
        {
            MusicSource.enabled = false;
            MusicSource.mute = true;
        }
    }

    public void EnableSounds()
    {
        // Unlike EnableMusic this starts no clip; the sources wait for the next request.
        ismutesound = false;
        foreach (var s in new[] { AudioSource1, AudioSource2 })
        {
            if (s == null) continue;
            s.enabled = true;
            s.mute = false;
        }
    }

    public void DisableSounds()
    {
        ismutesound = true;
        foreach (var s in new[] { AudioSource1, AudioSource2 })
        {
            if (s == null) continue;
            s.enabled = false;
            s.mute = true;
        }
    }
}
