using Microsoft.Xna.Framework.Audio;

namespace Tallyfoss.Engine;

/// <summary>
/// Plays a clip: <see cref="Play"/> replaces whatever the source was playing. Every start is
/// added to <see cref="History"/> on every host (tests read it); on the window host the clip
/// also plays through the sound device. Delays and lengths run in unscaled time.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    public float volume = 1f;

    /// <summary>Speed multiplier (1 = normal; 2 = an octave up), kept within half to double speed.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool mute;

    /// <summary>Plays on the music channel (<see cref="AudioBackend.MusicVolume"/>) instead of the effects channel.</summary>
    public bool music;

    /// <summary>The volume this source reaches the device with (0 when muted).</summary>
    public float effectiveVolume => mute ? 0f : AudioBackend.VolumeOf(music, volume);

    public bool playOnAwake = true;

    private SoundEffectInstance? _instance;
    private AudioClip? _instanceClip;
    private float _pendingAt = -1f;
    private float _startedAt = -1f;
    private AudioClip? _playingClip;
    private bool _paused;

    /// <summary>What sources started, oldest first (capped at the last 4096).</summary>
    public static List<PlayedSound> History { get; } = new();

    public bool isPlaying
    {
        get
        {
            if (_pendingAt >= 0) return true;
            if (_playingClip == null || _paused) return false;
            if (_instance != null) return _instance.State == SoundState.Playing;
            if (loop) return true;
            float len = _playingClip.length;
            return Time.unscaledTime - _startedAt < len;
        }
    }

    /// <summary>True while the clip really sounds through the device (window host; tests and benches).</summary>
    public bool playingOnDevice => _instance != null && _instance.State == SoundState.Playing;

    /// <summary>Seconds into the clip.</summary>
    public float time => _playingClip == null || _startedAt < 0 ? 0 : Time.unscaledTime - _startedAt;

    protected internal override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        _pendingAt = -1f;
        Start(clip);
    }

    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0) { Play(); return; }
        Stop();
        _pendingAt = Time.unscaledTime + seconds;
    }

    /// <summary>Plays a clip once over whatever is playing, without changing <see cref="clip"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Record(oneShot);
        if (mute || !isActiveAndEnabled) return;
        // the sound device opens once the first frame is on the screen; a one-shot asked for before is dropped
        if (DeviceHeld) return;
        AudioBackend.Try(() => oneShot.ShotEffect?.Play(AudioBackend.VolumeOf(music, volume * volumeScale), PitchOf(pitch), 0));
    }

    public void Stop()
    {
        _pendingAt = -1f;
        _playingClip = null;
        _paused = false;
        _awaitingDecode = false;
        if (_instance != null) AudioBackend.Try(() => _instance.Stop());
    }

    public void Pause()
    {
        if (_playingClip == null) return;
        _paused = true;
        if (_instance != null) AudioBackend.Try(() => _instance.Pause());
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_instance != null) AudioBackend.Try(() => _instance.Resume());
    }

    private void Start(AudioClip? c)
    {
        Stop();
        if (c == null || !isActiveAndEnabled) return;
        _playingClip = c;
        _startedAt = Time.unscaledTime;
        Record(c);
        _startDevice ??= StartOnDevice;
        AudioBackend.Try(_startDevice);
    }

    private Action? _startDevice;

    /// <summary>
    /// Starts the playing clip on the device; while its samples are still being decoded it only
    /// notes that, and <see cref="Update"/> starts it once they are there (the clip counts as
    /// playing meanwhile, from the time it was asked for).
    /// </summary>
    private void StartOnDevice()
    {
        var c = _playingClip;
        _awaitingDecode = false;
        if (c == null) return;
        // the device is not opened before the first frame is on the screen: the clip starts then
        if (DeviceHeld) { _awaitingDecode = true; return; }
        if (_heldClip != c)
        {
            // the tune this source played is let go of only once another takes over (a stop and a replay keep it);
            // the one it played last stays too, so going back and forth (a menu and a world) starts at once
            bool played = _instanceClip != null && ReferenceEquals(_instanceClip, _heldClip);
            _instance?.Dispose();
            _instance = null;
            _instanceClip = null;
            if (ReferenceEquals(_previousClip, c))
            {
                _previousClip = played ? _heldClip : null;
                if (!played) _heldClip?.LetGo();
            }
            else
            {
                _previousClip?.LetGo();
                _previousClip = played ? _heldClip : null;
                if (!played) _heldClip?.LetGo();
                c.Hold();
            }
            _heldClip = c;
        }
        if (_instanceClip != c)
        {
            var effect = c.EffectOrRequest(out bool pending);
            _instance?.Dispose();
            _instance = null;
            _instanceClip = null;
            if (pending) { _awaitingDecode = true; return; }
            _instance = effect?.CreateInstance();
            _instanceClip = c;
        }
        if (_instance == null) return;
        _instance.IsLooped = loop;
        Apply();
        _instance.Play();
    }

    private bool _awaitingDecode;

    // the clip this source holds on the device (its instance's, or the one it waits to be decoded), and the one it
    // played before (a clip left before it ever reached the device is not kept)
    private AudioClip? _heldClip;
    private AudioClip? _previousClip;

    private static bool DeviceHeld => Runtime.TryCurrent is { BeforeFirstFrame: true };

    private void Record(AudioClip c)
    {
        if (History.Count >= 4096) History.RemoveRange(0, 1024);
        History.Add(new PlayedSound(Time.unscaledTime, c.AssetName, gameObject.name));
    }

    private void Apply()
    {
        if (_instance == null) return;
        _instance.Volume = effectiveVolume;
        _instance.Pitch = PitchOf(pitch);
    }

    /// <summary>Speed multiplier to the sound library's octaves (-1..1).</summary>
    private static float PitchOf(float multiplier) => multiplier <= 0 ? 0 : Math.Clamp(MathF.Log2(multiplier), -1f, 1f);

    protected internal override void Update()
    {
        if (_pendingAt >= 0 && Time.unscaledTime + 1e-6f >= _pendingAt)
        {
            _pendingAt = -1f;
            Start(clip);
        }
        if (_awaitingDecode && !_paused && _playingClip != null) AudioBackend.Try(_startDevice!);
        if (_instance != null && _playingClip != null) AudioBackend.Try(Apply);
    }

    protected internal override void OnDisable()
    {
        Stop();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        var inst = _instance;
        _instance = null;
        _instanceClip = null;
        if (inst != null) AudioBackend.Try(inst.Dispose);
        var held = _heldClip;
        var previous = _previousClip;
        _heldClip = null;
        _previousClip = null;
        held?.LetGo();
        previous?.LetGo();
    }
}
