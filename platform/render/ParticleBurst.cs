using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>
/// A burst of small tumbling pieces thrown out from the object's position at once, falling under gravity,
/// shrinking and fading out over their lifetime, with an optional flash: a soft disc or ring facing the
/// camera that grows from the burst's centre and fades. Runs on game time.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] particles = [];

    public int Count { get; set; } = 16;
    public float Lifetime { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 2;
    public float SpeedMax { get; set; } = 5;

    /// <summary>0 throws pieces in every direction, 1 straight up.</summary>
    public float Upward { get; set; } = 0.4f;

    public float Gravity { get; set; } = 9.81f;
    public float Size { get; set; } = 0.25f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Each piece takes a tint of its own between <see cref="Color"/> and this share of the way to white.</summary>
    public float Lighten { get; set; }

    /// <summary>Light of the pieces' own, as <see cref="Material.Emission"/>.</summary>
    public float Emission { get; set; } = 0.35f;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>Diameter the flash grows to; 0 for no flash.</summary>
    public float FlashSize { get; set; }

    public float FlashLifetime { get; set; } = 0.4f;
    public Color FlashColor { get; set; } = Color.White;

    /// <summary>The flash is a ring, a shock wave, rather than a filled disc.</summary>
    public bool FlashRing { get; set; }

    /// <summary>Plays once the object has been placed, before its first frame.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the flash began; past <see cref="FlashLifetime"/> it is over.</summary>
    public float FlashAge { get; private set; } = float.PositiveInfinity;

    public bool FlashAlive => FlashSize > 0 && FlashAge < FlashLifetime;

    /// <summary>0 as the flash begins, 1 as it ends.</summary>
    public float FlashProgress => FlashLifetime <= 0 ? 1 : Math.Clamp(FlashAge / FlashLifetime, 0, 1);

    /// <summary>Where the burst began: the flash stays there.</summary>
    public Vector3 Origin { get; private set; }

    internal ReadOnlySpan<Particle> Particles => particles;

    public void Play()
    {
        MakeRoom();
        var random = Scene.EffectsRandom;
        var origin = Transform.Position;
        Origin = origin;
        FlashAge = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            var direction = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (direction.LengthSquared() < 1e-4f) direction = Vector3.UnitY;
            direction = Vector3.Normalize(Vector3.Normalize(direction) + (Vector3.UnitY * Upward * 2));
            particles[i] = new Particle
            {
                Position = origin,
                Velocity = direction * random.Range(SpeedMin, SpeedMax),
                Axis = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), 1, random.Range(-1f, 1f))),
                Spin = random.Range(4f, 12f),
                Life = Lifetime * random.Range(0.6f, 1f),
                Age = 0,
                Scale = Size * random.Range(0.6f, 1.2f),
                Tint = Lighten * random.Value(),
            };
        }
        IsPlaying = particles.Length > 0 || FlashAlive;
    }

    public void Stop()
    {
        IsPlaying = false;
        FlashAge = float.PositiveInfinity;
    }

    // Made when the burst is created, so that the first play in a run allocates nothing.
    protected override void OnCreated() => MakeRoom();

    private void MakeRoom()
    {
        if (particles.Length != Count) particles = new Particle[Math.Max(0, Count)];
    }

    protected override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnActivated() => Scene.Rendering.bursts.Add(this);

    protected override void OnDeactivated()
    {
        Scene.Rendering.bursts.Remove(this);
        IsPlaying = false;
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        float dt = Scene.Clock.DeltaTime;
        FlashAge += dt;
        bool alive = FlashAlive;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (p.Age >= p.Life) continue;
            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            alive |= p.Age < p.Life;
        }
        IsPlaying = alive;
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (ParticleBurst)source;
        Count = s.Count;
        Lifetime = s.Lifetime;
        SpeedMin = s.SpeedMin;
        SpeedMax = s.SpeedMax;
        Upward = s.Upward;
        Gravity = s.Gravity;
        Size = s.Size;
        Color = s.Color;
        Lighten = s.Lighten;
        Emission = s.Emission;
        Mesh = s.Mesh;
        FlashSize = s.FlashSize;
        FlashLifetime = s.FlashLifetime;
        FlashColor = s.FlashColor;
        FlashRing = s.FlashRing;
        PlayOnStart = s.PlayOnStart;
    }

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 Axis;
        public float Spin;
        public float Age;
        public float Life;
        public float Scale;

        /// <summary>How far towards white this piece's colour goes.</summary>
        public float Tint;

        public readonly bool Alive => Age < Life;

        /// <summary>1 at birth, 0 at the end of its life.</summary>
        public readonly float Remaining => Life <= 0 ? 0 : Math.Clamp(1 - (Age / Life), 0, 1);

        public readonly Quaternion Rotation => Quaternion.CreateFromAxisAngle(Axis, Spin * Age);
    }
}
