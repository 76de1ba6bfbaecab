/*
 * Reacts to the ball entering the pickup's trigger by spawning a pooled burst and text, announcing
 * the powerup and hiding the pickup, which its recycled tile may show again.
 */
using Rollway.Flow;
using Rollway.Looks;
using Rollway.Platform.Core;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;

namespace Rollway.Playfield;

/// <summary>The pickup some tiles carry: the ball running into it adds time and a unit of currency.</summary>
public sealed class PowerupItem : Component
{
    private SceneObject? ball;
    private MeshRenderer? look;

    protected override void OnCreated()
    {
        ball = Scene.FindWithTag("Ball");
        look = SceneObject.GetComponent<MeshRenderer>();
        Paint();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (ball is null || !ReferenceEquals(other.SceneObject, ball)) return;
        var pools = ObjectPoolManager.Instance;
        // With no pools registered, Spawn gives null and the effect is skipped; a missing name
        // among existing pools throws before the powerup is announced.
        pools.Spawn(PowerupEffect.Type, Transform.Position)?.SendMessage("Init");
        pools.Spawn(PowerupText.Type, ball.Transform.Position)?.SendMessage("Init");
        GameController.Powerup();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// LevelItem.Init calls this by name after activating the pickup, so renaming it must be
    /// matched there.
    /// </summary>
    private void UpdateState() => Paint();

    private void Paint()
    {
        if (look is not null) look.Color = Palette.PickupFace;
    }
}
