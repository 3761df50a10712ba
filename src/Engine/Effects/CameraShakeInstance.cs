using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// One running shake: rises to <see cref="magnitude"/> over the fade-in, then dies away over the
/// fade-out. Roughness is how fast the noise changes (shakes per second, roughly).
/// </summary>
public sealed class CameraShakeInstance
{
    public float magnitude { get; }
    public float roughness { get; }
    public float fadeInTime { get; }
    public float fadeOutTime { get; }

    private readonly int _seed;
    private float _fade;
    private bool _fadingIn = true;
    private float _tick;

    public CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime, int seed)
    {
        this.magnitude = magnitude;
        this.roughness = roughness;
        this.fadeInTime = fadeInTime;
        this.fadeOutTime = fadeOutTime;
        _seed = seed;
    }

    /// <summary>0 to 1: how strong the shake is now.</summary>
    public float currentFade => _fade;

    public bool isDone => !_fadingIn && _fade <= 0;

    /// <summary>Advances the shake; x, y: offset, z: rotation, each about ±magnitude.</summary>
    public Vector3 Advance(float dt)
    {
        if (_fadingIn)
        {
            _fade = fadeInTime > 0 ? _fade + dt / fadeInTime : 1;
            if (_fade >= 1) { _fade = 1; _fadingIn = false; }
        }
        else _fade = fadeOutTime > 0 ? MathF.Max(0, _fade - dt / fadeOutTime) : 0;
        _tick += dt * roughness;
        float amp = magnitude * _fade;
        return new Vector3(ShakeNoise.Sample(_tick, _seed), ShakeNoise.Sample(_tick, _seed + 1), ShakeNoise.Sample(_tick, _seed + 2)) * amp;
    }
}
