namespace Rollway.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. Override the steps you need; the engine calls only those.
/// Public fields are settings set by the scene and are copied when the object is cloned; private fields
/// keep the values of the constructor.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;

    internal bool IsCreated { get; set; }
    internal bool IsEnabled { get; set; }
    internal bool IsStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal bool IsDestroyed { get; set; }
    internal long Sequence { get; set; }

    internal void AttachTo(SceneObject target) => owner = target;

    // The engine calls the steps through these, so that every assembly overrides them the same way.
    internal void RunCreated() => OnCreated();
    internal void RunActivated() => OnActivated();
    internal void RunDeactivated() => OnDeactivated();
    internal void RunStarted() => OnStarted();
    internal void RunFrame() => OnFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunPostFrame() => OnPostFrame();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunTriggerEntered(Physics.Collider other) => OnTriggerEntered(other);
    internal void RunCopySettings(Component source, CloneMap map) => CopySettingsFrom(source, map);

    /// <summary>Runs once, the first time the object is active in the scene.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs every time the object becomes active in the scene, after <see cref="OnCreated"/>.</summary>
    protected virtual void OnActivated() { }

    /// <summary>Runs every time the object stops being active in the scene, and before destruction.</summary>
    protected virtual void OnDeactivated() { }

    /// <summary>Runs once, before the component's first frame update.</summary>
    protected virtual void OnStarted() { }

    /// <summary>Every frame, while active.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every fixed step, before the physics step, while active.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>Every frame after all frame updates, delayed calls and tweens, while active.</summary>
    protected virtual void OnPostFrame() { }

    /// <summary>Runs once when the object is destroyed, if the component was ever created.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>A collider entered a trigger of this object, or this object's collider entered a trigger.</summary>
    protected virtual void OnTriggerEntered(Physics.Collider other) { }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Scene.Scheduler.Schedule(this, methodName, delay);

    public void CancelInvoke() => Scene.Scheduler.Cancel(this);

    public bool IsInvoking(string methodName) => Scene.Scheduler.IsScheduled(this, methodName);

    /// <summary>
    /// Copies the settings of <paramref name="source"/> into this fresh clone. References into the cloned
    /// tree are re-pointed through <paramref name="map"/>. The default copies the public fields.
    /// </summary>
    protected virtual void CopySettingsFrom(Component source, CloneMap map) => map.CopyPublicFields(source, this);
}
