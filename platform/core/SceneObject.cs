namespace Rollway.Platform.Core;

/// <summary>
/// An entity of the scene: a name, an optional tag, an active flag, a transform, components and children.
/// Templates are scene objects kept outside the live scene; they are only ever cloned.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private string? tag;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>A template is never updated, drawn, simulated or found by tag.</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active and under active parents: only such objects get callbacks and are found by tag.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation number within the scene; orders tag look-ups.</summary>
    internal long Sequence { get; set; }

    internal bool PendingDestroy { get; set; }

    public string? Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            var old = tag;
            tag = value;
            Scene.OnTagChanged(this, old);
        }
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public void SetActive(bool value) => Scene.SetActive(this, value);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Scene.Attach(this, component);
        return component;
    }

    internal void AddComponentInstance(Component component) => components.Add(component);

    internal void RemoveAllComponents() => components.Clear();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match) return match;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Owner.ActiveSelf) continue;
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless method of that name on every component that has one.</summary>
    public void SendMessage(string methodName)
    {
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var call = MessageCache.Find(components[i].GetType(), methodName);
            if (call is null) continue;
            received = true;
            call(components[i]);
        }
        if (!received) Scene.Log.Warning("No receiver for message " + methodName + " on " + Name);
    }

    public override string ToString() => Name;
}
