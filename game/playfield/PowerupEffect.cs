using Rollway.Platform.Core;
using Rollway.Platform.Render;

namespace Rollway.Playfield;

/// <summary>The burst of a pickup: plays its particles and goes back to its pool 1.5 s later.</summary>
public sealed class PowerupEffect : Component
{
    public const string Type = "powerup_effect";
    public const float Lifetime = 1.5f;

    private ParticleBurst? ps;

    protected override void OnCreated() => ps = SceneObject.GetComponent<ParticleBurst>();

    private void Init()
    {
        ps?.Play();
        Invoke(nameof(Despawn), Lifetime);
    }

    private void Despawn()
    {
        ps?.Stop();
        ObjectPoolManager.Instance.Despawn(Type, SceneObject);
    }
}
