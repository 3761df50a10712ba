using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

public enum ParticleBlend { Alpha, Additive }

/// <summary>
/// A small particle system: continuous emission at <see cref="rateOverTime"/> per second plus
/// bursts, each particle with a random lifetime, speed, size, colour and spin from the ranges,
/// flying in a cone about <see cref="angle"/>, pulled by gravity times
/// <see cref="gravityModifier"/>, fading and shrinking to the end values. Particles simulate
/// in Update on every host; only the window host draws them.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    public bool playOnAwake = true;

    /// <summary>Restart the cycle after <see cref="duration"/>; otherwise stop emitting then.</summary>
    public bool loop = true;

    public float duration = 1f;

    /// <summary>Emission switch: while off, Play keeps the effect alive but nothing new is born (except by <see cref="Emit"/>).</summary>
    public bool emissionEnabled = true;

    public float rateOverTime = 10f;

    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public float startLifetimeMin = 1f, startLifetimeMax = 1f;

    public float startSpeedMin = 2f, startSpeedMax = 2f;

    /// <summary>Diameter in world units.</summary>
    public float startSizeMin = 0.2f, startSizeMax = 0.2f;

    public Color startColorMin = Color.White, startColorMax = Color.White;

    /// <summary>Alpha and size at the end of a particle's life, as fractions of the start.</summary>
    public float endAlpha = 0f, endSizeMultiplier = 1f;

    public float startRotationMin, startRotationMax;

    /// <summary>Spin in degrees per second.</summary>
    public float angularVelocityMin, angularVelocityMax;

    public float gravityModifier;

    /// <summary>Slows particles: fraction of speed lost per second.</summary>
    public float drag;

    /// <summary>Direction of emission in degrees (0 = along the object's right, counter-clockwise), relative to the object.</summary>
    public float angle = 90f;

    /// <summary>Full width of the emission cone in degrees (360 = every way).</summary>
    public float spread = 30f;

    /// <summary>Particles are born anywhere within this radius of the object.</summary>
    public float radius;

    /// <summary>Particles stay where they were born when the object moves (true) or move with it (false).</summary>
    public bool simulateInWorldSpace = true;

    public ParticleBlend blendMode = ParticleBlend.Alpha;

    /// <summary>The particle picture; null draws soft-edged squares of solid colour.</summary>
    public Sprite? sprite;

    public int maxParticles = 500;

    /// <summary>World gravity the particles use (the physics layer may set it to its own).</summary>
    public static Vector2 gravity = new(0, -9.81f);

    private struct Particle
    {
        public Vector2 pos, vel;
        public float age, life, size, rot, spin;
        public Color color;
    }

    private Particle[] _particles = new Particle[16];
    private int _alive;
    private bool _playing;
    private float _cycleTime, _emitDebt;
    private int _nextBurst;
    private Random _random = new(1);

    public bool isPlaying => _playing || _alive > 0 && isActiveAndEnabled;

    public bool isEmitting => _playing && emissionEnabled;

    public int particleCount => _alive;

    /// <summary>Alias of <see cref="emissionEnabled"/>.</summary>
    public bool enableEmission { get => emissionEnabled; set => emissionEnabled = value; }

    protected internal override void Awake()
    {
        _random = new Random(unchecked(GetHashCode() * 7919 + GameRandom.Seed));
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    public void Pause() => _playing = false;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_playing)
        {
            float before = _cycleTime;
            _cycleTime += dt;
            if (emissionEnabled)
            {
                _emitDebt += rateOverTime * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                for (int i = 0; i < n; i++) Spawn();
                for (; _nextBurst < bursts.Length; _nextBurst++)
                {
                    if (bursts[_nextBurst].time > _cycleTime) break;
                    if (bursts[_nextBurst].time >= before || before == 0) Emit(bursts[_nextBurst].count);
                }
            }
            if (_cycleTime >= duration)
            {
                if (loop) { _cycleTime -= duration > 0 ? duration : _cycleTime; _nextBurst = 0; }
                else _playing = false;
            }
        }
        var g = gravity * gravityModifier * dt;
        float keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.vel = (p.vel + g) * keep;
            p.pos += p.vel * dt;
            p.rot += p.spin * dt;
            i++;
        }
    }

    private float Range(float a, float b) => a == b ? a : a + (float)_random.NextDouble() * (b - a);

    private void Spawn()
    {
        if (_alive >= maxParticles) return;
        if (_alive == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        var t = transform;
        float dir = MathHelper.ToRadians(angle + t.angle + Range(-spread / 2, spread / 2));
        float speed = Range(startSpeedMin, startSpeedMax);
        var origin = simulateInWorldSpace ? new Vector2(t.position.X, t.position.Y) : Vector2.Zero;
        if (radius > 0)
        {
            float a = (float)_random.NextDouble() * MathHelper.TwoPi, r = radius * MathF.Sqrt((float)_random.NextDouble());
            origin += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        _particles[_alive++] = new Particle
        {
            pos = origin,
            vel = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed,
            life = MathF.Max(0.001f, Range(startLifetimeMin, startLifetimeMax)),
            size = Range(startSizeMin, startSizeMax),
            rot = Range(startRotationMin, startRotationMax),
            spin = Range(angularVelocityMin, angularVelocityMax),
            color = Color.Lerp(startColorMin, startColorMax, (float)_random.NextDouble()),
        };
    }

    internal override int BatchKey => sprite?.page?.Id ?? 0;

    internal override void Draw(RenderContext ctx)
    {
        if (_alive == 0) return;
        var b = ctx.Batcher;
        var tex = SpriteGeometry.TextureOf(sprite, b);
        var uv = SpriteGeometry.UvOf(sprite);
        var offset = simulateInWorldSpace ? Vector2.Zero : new Vector2(DrawMatrix(ctx.Alpha).Translation.X, DrawMatrix(ctx.Alpha).Translation.Y);
        bool add = blendMode == ParticleBlend.Additive;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float f = p.age / p.life;
            float half = p.size * MathHelper.Lerp(1f, endSizeMultiplier, f) * 0.5f;
            var c = p.color;
            c.A = (byte)(c.A * MathHelper.Lerp(1f, endAlpha, f));
            var col = add ? Batcher.Additive(c) : Batcher.Premultiply(c);
            var centre = p.pos + offset;
            float a = MathHelper.ToRadians(p.rot), cs = MathF.Cos(a) * half, sn = MathF.Sin(a) * half;
            var ax = new Vector2(cs, sn);
            var ay = new Vector2(-sn, cs);
            b.Quad(tex, centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay, uv, col);
        }
    }
}
