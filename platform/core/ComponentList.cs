namespace Rollway.Platform.Core;

/// <summary>
/// Components that take one kind of step, in creation order. Removal during a pass leaves a hole that is
/// closed after the pass, so a pass never skips or repeats a component.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> items = new(256);
    private int passDepth;
    private bool hasHoles;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component component) => items.Add(component);

    public void Remove(Component component)
    {
        int index = items.IndexOf(component);
        if (index < 0) return;
        if (passDepth > 0)
        {
            items[index] = null;
            hasHoles = true;
        }
        else
        {
            items.RemoveAt(index);
        }
    }

    public void BeginPass() => passDepth++;

    public void EndPass()
    {
        if (--passDepth == 0 && hasHoles)
        {
            items.RemoveAll(static c => c is null);
            hasHoles = false;
        }
    }
}
