/*
 * Sends messages, runs frames and clones templates in a test scene, and checks that what is
 * registered for each component type agrees with the rules of C# and with reflection. The
 * component types at the end are the test cases: their access modifiers, overrides and field types
 * decide what each test proves. Their methods record every call, in Heard or in a counter, and the
 * tests read those records afterwards. Each test has a scene of its own in t, disposed when the
 * test ends.
 */
using Rollway.Platform.Core;
using Rollway.Testing;

namespace Rollway.Platform.Tests;

/// <summary>
/// What the build registers for each component type (tools/Rollway.Generators): the methods that messages and
/// delayed calls can name, whatever their access and wherever in the type's bases they are declared; the steps
/// it overrides; the public fields a clone copies.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ComponentTypesTests : IDisposable
{
    private readonly TestScene t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Hidden, Guarded and Inner are declared on ReceiverBase alone, so the lookup must climb from
    /// ReceiverChild, even to a private method that the child's own code could not call. Spoken,
    /// Open and Twice are declared on both, and there the child's text must be heard.
    /// </summary>
    [Theory]
    [InlineData("Hidden", "base private")]
    [InlineData("Guarded", "base private protected")]
    [InlineData("Spoken", "child override")]
    [InlineData("Open", "child new")]
    [InlineData("Inner", "base internal")]
    [InlineData("Own", "child private")]
    [InlineData("Twice", "child protected internal")]
    public void A_message_reaches_the_nearest_declaration_of_the_name_whatever_its_access(string message, string heard)
    {
        var child = t.Scene.CreateObject("listener").AddComponent<ReceiverChild>();
        child.SceneObject.SendMessage(message);
        Assert.Equal([heard], child.Heard);

        // A delayed call finds the same method.
        child.Heard.Clear();
        child.Invoke(message, 0.1f);
        // Runs past the delay of 0.1 seconds. Heard was cleared before, so a single entry shows
        // that the delayed call ran exactly once.
        t.Seconds(0.2);
        Assert.Equal([heard], child.Heard);
    }

    /// <summary>
    /// The three names are those that ReceiverChild declares again. Sent to a plain ReceiverBase
    /// they must give the base's texts, so a child's declarations must not replace those registered
    /// for its base.
    /// </summary>
    [Fact]
    public void A_base_type_alone_calls_its_own_declarations()
    {
        var parent = t.Scene.CreateObject("listener").AddComponent<ReceiverBase>();
        foreach (var message in new[] { "Spoken", "Open", "Twice" }) parent.SceneObject.SendMessage(message);
        Assert.Equal(["base virtual", "base public", "base protected internal"], parent.Heard);
    }

    /// <summary>
    /// Each name fails for a reason of its own: a parameter, a return value, a static method, a
    /// type parameter, and for "hidden" only the case of its first letter, since names are matched
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("WithArgument")]
    [InlineData("Returning")]
    [InlineData("Shared")]
    [InlineData("Generic")]
    [InlineData("hidden")]
    public void A_name_that_is_no_parameterless_instance_method_is_no_receiver(string message)
    {
        var child = t.Scene.CreateObject("listener").AddComponent<ReceiverChild>();
        child.SceneObject.SendMessage(message);
        child.Invoke(message, 0);
        // With a delay of 0, a call queued by mistake would come due within these frames and show
        // in Heard.
        t.Frames(2);

        Assert.Empty(child.Heard);
        Assert.Contains("No receiver for message " + message + " on listener", t.Scene.Log.Lines);
        Assert.Contains("No method " + message + " on ReceiverChild to call later", t.Scene.Log.Lines);
        Assert.False(child.IsInvoking(message));
    }

    [Fact]
    public void A_message_reaches_every_component_of_the_object_that_has_the_method_and_only_those()
    {
        var obj = t.Scene.CreateObject("both");
        var child = obj.AddComponent<ReceiverChild>();
        var other = obj.AddComponent<StepsPostOnly>();
        obj.SendMessage("Own");
        Assert.Equal(["child private"], child.Heard);
        Assert.Equal(0, other.Posts);
        // The warning is about the object as a whole: one component that answers is enough to keep
        // it out of the log, though StepsPostOnly has no such method.
        Assert.DoesNotContain(t.Scene.Log.Lines, l => l.Contains("No receiver", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps add up along the bases. StepsFixedHeir overrides only OnFixedStep, yet expects Frame
    /// as well because StepsFrameBase, two levels up, overrides OnFrame.
    /// </summary>
    public static TheoryData<Type, ComponentSteps> StepCases => new()
    {
        { typeof(StepsNone), ComponentSteps.None },
        { typeof(StepsPostOnly), ComponentSteps.PostFrame },
        { typeof(StepsFrameBase), ComponentSteps.Frame },
        { typeof(StepsFrameHeir), ComponentSteps.Frame },
        { typeof(StepsFixedHeir), ComponentSteps.Frame | ComponentSteps.FixedStep },
        { typeof(ReceiverChild), ComponentSteps.None },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void A_type_takes_the_steps_it_or_a_base_overrides(Type type, ComponentSteps expected)
        => Assert.Equal(expected, ComponentTypes.Steps(type));

    [Fact]
    public void The_frame_loop_runs_an_override_that_a_type_inherits()
    {
        var obj = t.Scene.CreateObject("steps");
        var heir = obj.AddComponent<StepsFixedHeir>();
        var post = obj.AddComponent<StepsPostOnly>();
        t.Seconds(0.1);

        // Lower bounds only: 6 frames and 5 fixed steps in 0.1 seconds. The exact comparison is
        // the one below, where both components have lived through the same frames, so each OnFrame
        // must be matched by one OnPostFrame.
        Assert.True(heir.Frames >= 6, "frames: " + heir.Frames);
        Assert.True(heir.Fixed >= 5, "fixed steps: " + heir.Fixed);
        Assert.Equal(heir.Frames, post.Posts);
    }

    [Fact]
    public void Every_component_type_of_the_engine_is_registered_and_says_what_reflection_would()
    {
        // Takes in the engine's own components and the ones declared for these tests.
        // IsAssignableFrom also lets Component itself through.
        var types = typeof(Component).Assembly.GetTypes().Concat(typeof(ComponentTypesTests).Assembly.GetTypes())
            .Where(static x => typeof(Component).IsAssignableFrom(x))
            .ToList();
        // Guards the loop below, which would pass without checking anything if the list came out
        // empty.
        Assert.Contains(typeof(Render.Camera), types);
        foreach (var type in types) RegistryMatchesReflection.Check(type);
    }

    /// <summary>
    /// The object part is a child of the template and outside is not. A reference to part, its
    /// Transform or its Probe must lead to the clone's own counterpart, while one to outside must
    /// stay as it is, also inside arrays and lists.
    /// </summary>
    [Fact]
    public void A_clone_copies_the_public_fields_of_the_type_and_its_bases_and_repoints_what_lies_in_the_tree()
    {
        var outside = t.Scene.CreateObject("outside");
        var template = t.Scene.CreateTemplate("Copied");
        var part = t.Scene.CreateObject("part", template);
        var partProbe = part.AddComponent<Probe>();
        var source = template.AddComponent<CopiedChild>();
        source.anchor = part;
        source.far = outside;
        source.count = 3;
        source.pivot = part.Transform;
        source.farPivot = outside.Transform;
        // The null must keep its place in the copied array.
        source.probes = [partProbe, null];
        source.probeList = [partProbe];
        source.names = ["a", "b"];
        source.empty = [];
        source.derived = [part];
        source.wobble = 0.5f;
        source.mode = StringComparison.Ordinal;
        source.SetSecret(11);
        source.kept.Add(1);

        var copy = t.Scene.Instantiate(template).GetComponent<CopiedChild>()!;
        // Single holds because part is the template's only child.
        var copiedPart = copy.SceneObject.Transform.Children.Single().Owner;

        Assert.Same(copiedPart, copy.anchor);
        Assert.Same(outside, copy.far);
        Assert.Equal(3, copy.count);
        Assert.Same(copiedPart.Transform, copy.pivot);
        Assert.Same(outside.Transform, copy.farPivot);
        Assert.Equal([copiedPart.GetComponent<Probe>(), null], copy.probes);
        // Equal elements are not enough: a shared array would let a change in the clone reach the
        // template.
        Assert.NotSame(source.probes, copy.probes);
        Assert.Equal([copiedPart.GetComponent<Probe>()!], copy.probeList);
        Assert.NotSame(source.names, copy.names);
        Assert.Equal(["a", "b"], copy.names);
        // An empty array cannot change, and a type derived from a list is not a list the engine copies.
        Assert.Same(source.empty, copy.empty);
        Assert.Same(source.derived, copy.derived);
        Assert.Equal(0.5f, copy.wobble);
        Assert.Equal(StringComparison.Ordinal, copy.mode);
        // Private and read-only fields keep what the constructor gave them.
        Assert.Equal(0, copy.Secret);
        Assert.Empty(copy.kept);
    }

    /// <summary>
    /// The field skipped is public and set to 5, yet the clone has 0: overriding CopySettingsFrom
    /// takes the place of the registered field copy and does not add to it.
    /// </summary>
    [Fact]
    public void A_clone_of_a_type_that_copies_its_own_settings_gets_only_what_it_copies()
    {
        var template = t.Scene.CreateTemplate("Own");
        var source = template.AddComponent<CopiesItself>();
        source.copied = 4;
        source.skipped = 5;

        var copy = t.Scene.Instantiate(template).GetComponent<CopiesItself>()!;
        Assert.Equal((4, 0), (copy.copied, copy.skipped));
    }
}

/// <summary>Methods of every access, and names that are no receivers.</summary>
internal class ReceiverBase : Component
{
    /// <summary>
    /// Each method adds a text of its own, so the list tells which declaration ran and how often.
    /// </summary>
    public List<string> Heard { get; } = [];

    private void Hidden() => Heard.Add("base private");

    private protected void Guarded() => Heard.Add("base private protected");

    protected virtual void Spoken() => Heard.Add("base virtual");

    public void Open() => Heard.Add("base public");

    internal void Inner() => Heard.Add("base internal");

    protected internal virtual void Twice() => Heard.Add("base protected internal");

    public void WithArgument(int value) => Heard.Add("argument " + value);

    public int Returning()
    {
        Heard.Add("returning");
        return 1;
    }

    /// <summary>
    /// Throws because, being static, it has no instance whose Heard it could add to.
    /// </summary>
    public static void Shared() => throw new InvalidOperationException("a static method is no receiver");

    public void Generic<T>() => Heard.Add("generic " + typeof(T).Name);
}

/// <summary>
/// Spoken and Twice are overrides, but Open only hides the base's method. Called through a
/// ReceiverBase reference, Open would run the base's body, so the lookup must start from the
/// component's actual type.
/// </summary>
internal sealed class ReceiverChild : ReceiverBase
{
    protected override void Spoken() => Heard.Add("child override");

    public new void Open() => Heard.Add("child new");

    protected internal override void Twice() => Heard.Add("child protected internal");

    private void Own() => Heard.Add("child private");
}

internal sealed class StepsNone : Component;

internal sealed class StepsPostOnly : Component
{
    public int Posts { get; private set; }

    protected override void OnPostFrame() => Posts++;
}

internal class StepsFrameBase : Component
{
    public int Frames { get; private set; }

    protected override void OnFrame() => Frames++;
}

/// <summary>
/// Overrides nothing itself, so its Frame step can come only from its base.
/// </summary>
internal class StepsFrameHeir : StepsFrameBase;

internal sealed class StepsFixedHeir : StepsFrameHeir
{
    public int Fixed { get; private set; }

    protected override void OnFixedStep() => Fixed++;
}

/// <summary>
/// Its public fields show that a clone also copies what a base declares, while kept, being
/// read-only, and secret, being private, must be left alone.
/// </summary>
internal class CopiedBase : Component
{
    public SceneObject? anchor;
    public SceneObject? far;
    public int count;
    public readonly List<int> kept = [];
    private int secret;

    public int Secret => secret;

    public void SetSecret(int value) => secret = value;
}

internal sealed class CopiedChild : CopiedBase
{
    public Transform? pivot;
    public Transform? farPivot;
    public Probe?[] probes = [];
    public List<Probe> probeList = [];
    public string[] names = [];
    public SceneObject[] empty = [];
    public SceneObjects derived = [];
    public float wobble;
    public StringComparison mode;
}

/// <summary>
/// Is a list by inheritance but not List itself, so the clone shares the same instance, and the
/// part in it remains the template's.
/// </summary>
internal sealed class SceneObjects : List<SceneObject>;

internal sealed class CopiesItself : Component
{
    public int copied;
    public int skipped;

    protected override void CopySettingsFrom(Component source, CloneMap map) => copied = ((CopiesItself)source).copied;
}
