/*
 * Runs one pooled text from Init to Despawn: a tween drives its height while the step after each
 * frame copies the ball's X and Z.
 */
using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.Platform.Tweens;

namespace Rollway.Playfield;

/// <summary>The "+2" that rises above the ball after a pickup, keeps pace with it, and goes back to its pool after 1 s.</summary>
public sealed class PowerupText : Component
{
    public const string Type = "powerup_text";
    public const float Lifetime = 1.0f;
    public const float Rise = 2;
    public const float RiseTime = 0.8f;

    private SceneObject? ball;
    private Text3D? display;
    private Vector3 position = Vector3.Zero;
    private readonly Color color1 = Color.FromBytes(250, 0, 0);

    protected override void OnCreated()
    {
        ball = Scene.FindWithTag("Ball");
        display = SceneObject.GetComponent<Text3D>();
    }

    private void Init()
    {
        display!.Color = color1;
        display.Text = "+2";
        // The rise is measured from where Spawn put the object, so a text placed at Y 1 climbs to
        // 3. It takes 0.2 s less than Lifetime, so it ends before the object is back in the pool.
        Scene.Tweens.MoveHeight(SceneObject, Transform.Position.Y + Rise, RiseTime).SetEase(Ease.OutElastic);
        Invoke(nameof(Despawn), Lifetime);
    }

    protected override void OnPostFrame()
    {
        if (ball is null) return;
        var b = ball.Transform.Position;
        // Keeps its own Y, since taking the ball's would undo the tween's rise.
        position = new Vector3(b.X, Transform.Position.Y, b.Z);
        Transform.Position = position;
    }

    private void Despawn() => ObjectPoolManager.Instance.Despawn(Type, SceneObject);
}
