using Rollway.Platform.Ads;
using Rollway.Platform.App;
using Rollway.Platform.Audio;
using Rollway.Platform.Input;
using Rollway.Platform.Physics;
using Rollway.Platform.Render;
using Rollway.Platform.Resources;
using Rollway.Platform.Storage;
using Rollway.Platform.Time;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;

namespace Rollway.Platform.Core;

/// <summary>
/// The one scene of the game: its objects and templates, their life cycle, and the frame loop with the
/// engine services that components reach through it.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> objects = new(256);
    private readonly List<Component> components = new(512);
    private readonly Dictionary<string, List<SceneObject>> tagged = new(StringComparer.Ordinal);
    private readonly FrameLoop loop;
    private readonly Dictionary<Type, object> services = new();
    private long nextObjectSequence;
    private long nextComponentSequence;
    private bool loading;

    public Scene(IPlatformBackend backend, SceneSettings? settings = null)
    {
        settings ??= new SceneSettings();
        Backend = backend;
        Log = settings.Log;
        Store = settings.Store;
        // A scene's changes go to the disk once a frame, at its end, and the frame never waits for them.
        if (Store is FileKeyValueStore file) file.WritesOnCommit = true;
        Random = new GameRandom(settings.Seed ?? (ulong)System.Random.Shared.NextInt64());
        EffectsRandom = new GameRandom(Random.Seed ^ 0x5EED_F00DUL);
        App = new AppServices(backend, Log, settings.Platform, settings.Language is { } language ? [language] : SystemLanguages.PreferredFromProcess());
        Resources = settings.Resources ?? new ResourceLoader();
        Scheduler = new DelayedCalls(Clock, Log);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = backend.Audio;
        loop = new FrameLoop(this);
    }

    public IPlatformBackend Backend { get; }
    public Clock Clock { get; } = new();
    public EngineLog Log { get; }
    /// <summary>The random numbers of the game's rules (the track, the pickups).</summary>
    public GameRandom Random { get; }

    /// <summary>Random numbers for looks only, so that effects never shift the game's own sequence.</summary>
    public GameRandom EffectsRandom { get; }
    public AppServices App { get; }
    public InputState Input { get; } = new();
    public IAudioDevice Audio { get; }
    public IKeyValueStore Store { get; }
    /// <summary>Text resources shipped with the game (the string files).</summary>
    public IResourceLoader Resources { get; }
    public DelayedCalls Scheduler { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public RenderRegistry Rendering { get; } = new();

    /// <summary>The scene's ad network: its settings, its thread and its work are this scene's alone.</summary>
    public AdNetwork Ads { get; } = new();

    /// <summary>The interface: canvases, their layout, drawing and pointer routing.</summary>
    public UiSystem Ui { get; }

    /// <summary>
    /// The scene's one instance of a service of the game's, made on first use. A new scene starts with none, so
    /// nothing of an earlier game's state reaches it.
    /// </summary>
    public T Service<T>(Func<Scene, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var held)) return (T)held;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>Live objects in creation order (templates are not among them).</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Every distinct fault caught so far (in a step, a phase or an item of one), with its count; each was also logged once.</summary>
    public IReadOnlyList<LoggedFault> Exceptions => Log.Faults;

    // ---- Objects -------------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        bool template = parent?.IsTemplate ?? false;
        var obj = new SceneObject(this, name, template) { Sequence = nextObjectSequence++ };
        obj.Transform.AttachInitial(parent?.Transform);
        if (!template)
        {
            objects.Add(obj);
            obj.ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
        }
        return obj;
    }

    /// <summary>A template: kept outside the live scene, only ever cloned. Its children are templates too.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true) { Sequence = nextObjectSequence++ };

    /// <summary>
    /// While loading, components are attached without running any step; when loading ends, every active
    /// component runs its creation step, in the order in which the components were added.
    /// </summary>
    public void BeginLoading() => loading = true;

    public void EndLoading()
    {
        loading = false;
        // A copy: a creation step may destroy (and so take out of the list) a component loaded before it.
        var loaded = components.ToArray();
        foreach (var c in loaded)
        {
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.IsEnabled) Enable(c);
        }
    }

    internal void Attach(SceneObject obj, Component component)
    {
        component.AttachTo(obj);
        component.Sequence = nextComponentSequence++;
        obj.AddComponentInstance(component);
        if (obj.IsTemplate) return;
        components.Add(component);
        if (!loading && obj.ActiveInHierarchy) Enable(component);
    }

    internal void SetActive(SceneObject obj, bool value)
    {
        if (obj.IsDestroyed || obj.ActiveSelf == value) return;
        obj.ActiveSelf = value;
        if (!obj.IsTemplate) Refresh(obj);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (!obj.IsTemplate) Refresh(obj);
    }

    private void Refresh(SceneObject obj)
    {
        bool now = obj.ActiveSelf && !obj.IsDestroyed && (obj.Parent?.ActiveInHierarchy ?? true);
        if (now == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = now;
        if (!loading)
        {
            var list = obj.Components;
            for (int i = 0; i < list.Count; i++)
            {
                // A step may switch the object again; the latest state wins.
                if (obj.ActiveInHierarchy != now) return;
                if (now) Enable(list[i]);
                else Disable(list[i]);
            }
        }
        if (obj.ActiveInHierarchy != now) return;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Refresh(children[i].Owner);
    }

    private void Enable(Component c)
    {
        if (c.IsEnabled || c.IsDestroyed) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            loop.Register(c);
            Guard(c, static x => x.RunCreated(), "created");
            if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) return;
        }
        c.IsEnabled = true;
        Guard(c, static x => x.RunActivated(), "activated");
        loop.QueueStart(c);
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabled) return;
        c.IsEnabled = false;
        Guard(c, static x => x.RunDeactivated(), "deactivated");
    }

    // ---- Tags ----------------------------------------------------------------------------------------

    internal void OnTagChanged(SceneObject obj, string? oldTag)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        if (oldTag is not null && tagged.TryGetValue(oldTag, out var oldList)) oldList.Remove(obj);
        if (obj.Tag is null) return;
        if (!tagged.TryGetValue(obj.Tag, out var list))
        {
            list = [];
            tagged[obj.Tag] = list;
        }
        int index = list.Count;
        while (index > 0 && list[index - 1].Sequence > obj.Sequence) index--;
        list.Insert(index, obj);
    }

    /// <summary>The first active object with the tag, in creation order; null when there is none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return null;
        foreach (var obj in list)
        {
            if (obj.ActiveInHierarchy) return obj;
        }
        return null;
    }

    /// <summary>Every active object with the tag, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (!tagged.TryGetValue(tag, out var list)) return 0;
        foreach (var obj in list)
        {
            if (obj.ActiveInHierarchy) results.Add(obj);
        }
        return results.Count;
    }

    public int CountActiveWithTag(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return 0;
        int count = 0;
        foreach (var obj in list)
        {
            if (obj.ActiveInHierarchy) count++;
        }
        return count;
    }

    public IEnumerable<string> Tags => tagged.Keys;

    // ---- Cloning ---------------------------------------------------------------------------------------

    /// <summary>
    /// Copies the object tree with its components into the live scene, at the original's world pose.
    /// References inside the copied tree point to the copies. If the copy is active, its components run
    /// their creation steps before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original)
        => Instantiate(original, original.Transform.Position, original.Transform.Rotation);

    /// <summary>As <see cref="Instantiate(SceneObject)"/>, with the copy placed before any of its steps run.</summary>
    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, null, map, pairs);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        root.Transform.LocalScale = original.Transform.LossyScale;
        foreach (var (source, copy) in pairs) copy.RunCopySettings(source, map);
        SetActive(root, original.ActiveSelf);
        return root;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = CreateObject(source.Name, parent);
        // Held inactive until the whole tree is copied, so no step sees a half-made clone.
        if (parent is null) copy.ActiveSelf = false;
        copy.ActiveInHierarchy = false;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Tag = source.Tag;
        foreach (var component in source.Components)
        {
            var clone = ComponentTypes.Create(component.GetType());
            Attach(copy, clone);
            map.Add(component, clone);
            pairs.Add((component, clone));
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.Owner, copy, map, pairs);
            childCopy.ActiveSelf = child.Owner.ActiveSelf;
        }
        return copy;
    }

    // ---- Destruction -------------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        loop.DestroyAtEndOfFrame(obj);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy && !obj.IsTemplate)
        {
            obj.ActiveSelf = false;
            Refresh(obj);
        }
        DestroyTree(obj);
        obj.Transform.Detach();
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
        {
            if (c.IsCreated && !c.IsDestroyed) Guard(c, static x => x.RunDestroyed(), "destroyed");
            c.IsDestroyed = true;
            if (obj.IsTemplate) continue;
            loop.Unregister(c);
            components.Remove(c);
            Scheduler.Cancel(c);
        }
        if (!obj.IsTemplate)
        {
            Tweens.StopAll(obj);
            if (obj.Tag is not null && tagged.TryGetValue(obj.Tag, out var list)) list.Remove(obj);
            objects.Remove(obj);
        }
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].Owner);
    }

    // ---- The frame -----------------------------------------------------------------------------------

    /// <summary>One frame with the backend's clock, input and window: time stands still while the player is away from it.</summary>
    public void RunFrame()
    {
        float realDelta = Backend.BeginFrame(Input);
        var window = Backend.Window;
        loop.Tick(realDelta, Clock.IsAway(window.HasFocus, window.IsMinimised));
    }

    /// <summary>One frame with the given real seconds since the last; the order of its phases is kept in <see cref="FrameLoop"/>.</summary>
    public void Tick(float realDelta)
    {
        loop.Tick(realDelta, away: false);
    }

    /// <summary>Runs one step of one component; a fault is reported against the component and the step.</summary>
    internal void Guard(Component c, Action<Component> step, string phase)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Report(e, c, phase);
        }
    }

    internal void Report(Exception e, Component c, string phase)
        => Report(e, c.GetType().Name + " on " + c.SceneObject.Name + " (" + phase + ")");

    /// <summary>A caught fault: logged once per place, type and message, counted every time.</summary>
    internal void Report(Exception e, string where) => Log.Fault(where, e);

    /// <summary>Destroys every object (so every component lets go of what it subscribed to), then the physics.</summary>
    public void Dispose()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i].Parent is null) DestroyImmediate(objects[i]);
        }
        Physics.Dispose();
        Ads.Dispose();
    }
}
