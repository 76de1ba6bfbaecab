using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>Where a run ended: plays the explosion's sound and removes itself 2 s later.</summary>
public sealed class ExplosionEffect : Component
{
    public const float Lifetime = 2.0f;

    private AudioSource? sound;

    protected override void OnCreated()
    {
        Invoke(nameof(Destroy), Lifetime);
        sound = SceneObject.GetComponent<AudioSource>();
        if (sound is not null && GameData.Instance.GetSoundOn()) sound.Play();
    }

    private void Destroy() => Scene.DestroyImmediate(SceneObject);
}
