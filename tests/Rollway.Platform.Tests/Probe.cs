/*
 * Records the engine's calls on a component as "label:step" entries in one static list, so the
 * order across several probes, and across JournalBackend, can be compared. Frames and Entered also
 * keep a count and the colliders met, for tests that need no order.
 */
using Rollway.Platform.Core;
using Rollway.Platform.Physics;

namespace Rollway.Platform.Tests;

/// <summary>A component that writes down every step the engine gives it.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Shared by the whole process and not emptied here, so a test that reads it must clear it
    /// first.
    /// </summary>
    public static readonly List<string> Journal = [];

    public SceneObject? target;
    public Probe? partner;
    public string label = "";
    private readonly int fixedValue = 42;

    public int FixedValue => fixedValue;
    public int Frames { get; private set; }
    public int Calls { get; private set; }
    public List<Collider> Entered { get; } = [];

    private void Note(string step) => Journal.Add(label + ":" + step);

    protected override void OnCreated() => Note("created");

    protected override void OnActivated() => Note("activated");

    protected override void OnDeactivated() => Note("deactivated");

    protected override void OnStarted() => Note("started");

    protected override void OnFrame()
    {
        Frames++;
        Note("frame");
    }

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnPostFrame() => Note("post");

    protected override void OnDestroyed() => Note("destroyed");

    protected override void OnTriggerEntered(Collider other)
    {
        Entered.Add(other);
        Note("trigger");
    }

    private void Ping()
    {
        Calls++;
        Note("ping");
    }

    private void Fail() => throw new InvalidOperationException("first");
}
