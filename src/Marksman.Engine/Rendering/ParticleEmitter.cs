using System.Numerics;

namespace Marksman.Engine;

/// <summary>
/// Emits and moves particles: a burst when played, then a steady rate while emitting. Particles
/// leave in a cone around the object's forward axis, fall with gravity, slow with drag, and
/// change size and colour over their life. The world steps them each frame in scaled time, so
/// a pause freezes them and tests can count them; the window only draws them, as camera-facing
/// soft dots (or the given sprite).
/// </summary>
public sealed class ParticleEmitter : Component, IPooled
{
    Particle[] particles = new Particle[16];
    int count;
    float emitDebt, elapsed;
    GameRandom? random;
    int? seed;

    /// <summary>Start playing when the object starts.</summary>
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float RatePerSecond { get; set; } = 10f;
    /// <summary>Seconds of emission after <see cref="Play"/>; 0 keeps emitting until stopped.</summary>
    public float Duration { get; set; }
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    /// <summary>Half-angle in degrees of the cone around forward that particles leave in; 180 for every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles are born anywhere within this distance of the emitter.</summary>
    public float EmitRadius { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Acceleration in world units per second squared (e.g. (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Adds light instead of covering (fire, sparks, flashes).</summary>
    public bool Additive { get; set; }
    /// <summary>Picture of one particle; null for a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Seed of this emitter's own random numbers (the game's random sequence is left alone).</summary>
    public int Seed
    {
        get => seed ?? 0;
        set { seed = value; random = new GameRandom(value); }
    }

    public bool IsPlaying { get; private set; }
    public int Count => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Still playing or still has particles in the air.</summary>
    public bool IsAlive => IsPlaying || count > 0;
    public int Layer => GameObject.Layer;

    protected internal override void OnEnable() => World.Render.Add(this);
    protected internal override void OnDisable() => World.Render.Remove(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        elapsed = 0;
        emitDebt = 0;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles in the air live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => count = 0;

    /// <summary>Taken again from a pool: no particles, not playing, until its first-frame call plays it.</summary>
    void IPooled.OnReuse()
    {
        count = 0;
        IsPlaying = false;
        elapsed = 0;
        emitDebt = 0;
    }

    /// <summary>Emits a number of particles now.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var rng = random ??= new GameRandom(seed ??= DefaultSeed());
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            // Uniform over the spherical cap around +Z.
            float cosT = 1f - rng.Value * (1f - cosSpread);
            float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
            float phi = rng.Value * 2f * MathF.PI;
            var dir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
            var offset = EmitRadius > 0 ? rng.InsideUnitSphere * EmitRadius : Vector3.Zero;
            var speed = rng.Range(SpeedMin, SpeedMax);
            Particle p = default;
            if (Space == ParticleSpace.World)
            {
                p.Position = Vector3.Transform(offset, toWorld);
                p.Velocity = Vector3.Transform(dir, rotation) * speed;
            }
            else
            {
                p.Position = offset;
                p.Velocity = dir * speed;
            }
            p.Lifetime = MathF.Max(1e-3f, rng.Range(LifetimeMin, LifetimeMax));
            p.Size = StartSize;
            p.Color = StartColor;
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            particles[count++] = p;
        }
    }

    int DefaultSeed()
    {
        // FNV-1a of the name: stable from run to run, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in Name) { h ^= c; h *= 16777619; }
        return (int)(h ^ (uint)World.Render.NextEmitterSerial());
    }

    protected internal override void OnLateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances every particle and the emission by <paramref name="dt"/> scaled seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = Space == ParticleSpace.World ? Gravity : Transform.InverseTransformDirection(Gravity);
        float keep = MathF.Max(0, 1 - Drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
        if (!IsPlaying) return;
        elapsed += dt;
        if (Duration > 0 && elapsed >= Duration)
        {
            IsPlaying = false;
            return;
        }
        emitDebt += RatePerSecond * dt;
        int whole = (int)emitDebt;
        if (whole > 0)
        {
            emitDebt -= whole;
            Emit(whole);
        }
    }

    /// <summary>
    /// How much of a particle's colour shows at <paramref name="depth"/> in front of the eye: all
    /// of it from <see cref="NearFadeEnd"/> sizes away, fading to none at one size. A puff the eye
    /// is in, or nearly (a bullet striking the wall beside the view), would otherwise be a veil over
    /// the whole screen per particle: dozens of them made the slowest frames.
    /// </summary>
    public static float NearFade(float depth, float size)
    {
        if (!(size > 0)) return 0;
        return Math.Clamp((depth - size) / ((NearFadeEnd - 1) * size), 0f, 1f);
    }

    /// <summary>From this many of its own sizes away a particle shows whole (see <see cref="NearFade"/>).</summary>
    public const float NearFadeEnd = 2.5f;

    /// <summary>Where particle <paramref name="index"/> is in the world.</summary>
    public Vector3 WorldPosition(int index) =>
        Space == ParticleSpace.World ? particles[index].Position : Transform.TransformPoint(particles[index].Position);
}
