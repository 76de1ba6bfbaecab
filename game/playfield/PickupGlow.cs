using Rollway.Platform.Core;

namespace Rollway.Playfield;

/// <summary>
/// Shows the soft glow on the floor under a pickup exactly while the pickup is shown. The glow lies on the
/// tile, not on the pickup, so it neither spins nor bobs with it.
/// </summary>
public sealed class PickupGlow : Component
{
    public SceneObject? glow;

    protected override void OnActivated() => glow?.SetActive(true);

    protected override void OnDeactivated() => glow?.SetActive(false);
}
