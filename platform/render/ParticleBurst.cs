using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Render;

/// <summary>
/// A burst of small tumbling pieces thrown out from the object's position at once, falling under gravity,
/// shrinking and fading out over their lifetime. Runs on game time.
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
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;
    /// <summary>Plays once the object has been placed, before its first frame.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }

    internal ReadOnlySpan<Particle> Particles => particles;

    public void Play()
    {
        MakeRoom();
        var random = Scene.EffectsRandom;
        var origin = Transform.Position;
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
            };
        }
        IsPlaying = particles.Length > 0;
    }

    public void Stop() => IsPlaying = false;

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
        bool alive = false;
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
        Mesh = s.Mesh;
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

        public readonly bool Alive => Age < Life;

        /// <summary>1 at birth, 0 at the end of its life.</summary>
        public readonly float Remaining => Life <= 0 ? 0 : Math.Clamp(1 - (Age / Life), 0, 1);

        public readonly Quaternion Rotation => Quaternion.CreateFromAxisAngle(Axis, Spin * Age);
    }
}
