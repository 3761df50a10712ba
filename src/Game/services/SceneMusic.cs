using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// The music a scene wants (scene data: the menus name the menu tune, each world's gameplay scenes its own).
/// On start it hands the clip to the music holder that lives across scene loads; when that tune is already
/// playing (the next five levels of the same world, a replay) it goes on undisturbed.
/// </summary>
public class SceneMusic : Behaviour
{
    public AudioClip? clip;

    protected override void Start()
    {
        var holder = SoundsHandler.Instance;
        if (holder == null || clip == null) return;
        bool same = holder.music_clips.Count > 0 && holder.music_clips[0] != null && holder.music_clips[0].name == clip.name;
        if (same && (holder.MusicSource == null || holder.MusicSource.isPlaying || SoundsHandler.ismutemusic)) return;
        holder.music_clips.Clear();
        holder.music_clips.Add(clip);
        if (holder.MusicSource != null) holder.MusicSource.Stop();
        holder.PlayMusic(true, 0);
    }
}
