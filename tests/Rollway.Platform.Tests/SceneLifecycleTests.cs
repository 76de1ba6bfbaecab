/*
 * Tests the life of scene objects and components: creation, activation, start, frame steps,
 * messages, delayed calls, destruction and cloning. Probe components write "label:step" lines to
 * the static Probe.Journal, and many tests compare that list exactly, so the order of steps is
 * part of what they hold. The journal and the current scene are shared by the process, which is
 * why the constructor clears the one, Dispose gives up the other, and the collection keeps these
 * tests from running in parallel. Time moves only through t.Frames and t.Seconds.
 */
using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Tests;

[Collection(SceneCollection.Name)]
public sealed class SceneLifecycleTests : IDisposable
{
    private readonly TestScene t = new();

    public SceneLifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The label is set after AddComponent returns, so a step run inside that call would be
    /// journaled without it. Tests that compare creation lines therefore delay creation, by loading
    /// or by an inactive parent.
    /// </summary>
    private Probe Add(string name, SceneObject? parent = null)
    {
        var obj = t.Scene.CreateObject(name, parent);
        var probe = obj.AddComponent<Probe>();
        probe.label = name;
        return probe;
    }

    [Fact]
    public void Loading_defers_creation_until_the_end_and_then_runs_it_in_the_order_components_were_added()
    {
        t.Scene.BeginLoading();
        var a = Add("a");
        var b = Add("b");
        // Set before EndLoading, so references between loaded components are complete by the time
        // their creation steps run.
        a.partner = b;
        Assert.Empty(Probe.Journal);
        t.Scene.EndLoading();

        // Creation and activation run as a pair for one component before the next one has its
        // turn.
        Assert.Equal(["a:created", "a:activated", "b:created", "b:activated"], Probe.Journal);
        Probe.Journal.Clear();
        t.Frames(1);
        // A frame goes in passes over the components: both are started before either gets its
        // frame step, and both have that before either gets its post step.
        Assert.Equal(["a:started", "b:started", "a:frame", "b:frame", "a:post", "b:post"], Probe.Journal);
    }

    [Fact]
    public void An_inactive_object_gets_no_steps_until_it_is_first_active_and_is_not_found_by_tag()
    {
        var parent = t.Scene.CreateObject("parent");
        parent.SetActive(false);
        var child = Add("child", parent);
        child.SceneObject.Tag = "Thing";
        t.Frames(3);

        Assert.Empty(Probe.Journal);
        Assert.Null(t.Scene.FindWithTag("Thing"));
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // The child's own flag stays true; only the parent's flag takes it out of the hierarchy's
        // active part.
        Assert.True(child.SceneObject.ActiveSelf);

        parent.SetActive(true);
        Assert.Same(child.SceneObject, t.Scene.FindWithTag("Thing"));
        t.Frames(1);
        // A fixed step doesn't fall due in every frame, so this line may be missing; Remove then
        // does nothing.
        Probe.Journal.Remove("child:fixed");
        Assert.Equal(["child:created", "child:activated", "child:started", "child:frame", "child:post"], Probe.Journal);

        Probe.Journal.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        // Creation and start happen once in a component's life, so switching the parent off and on
        // brings back neither.
        Assert.Equal(["child:deactivated", "child:activated"], Probe.Journal);
    }

    [Fact]
    public void Tag_lookup_returns_active_objects_in_creation_order()
    {
        var first = t.Scene.CreateObject("first");
        var second = t.Scene.CreateObject("second");
        var third = t.Scene.CreateObject("third");
        // The tags are given in the order third, first, second, so a lookup that kept the order of
        // tagging would return third before second.
        third.Tag = "Tile";
        first.Tag = "Tile";
        second.Tag = "Tile";
        first.SetActive(false);

        var found = new List<SceneObject>();
        Assert.Equal(2, t.Scene.FindAllWithTag("Tile", found));
        Assert.Equal([second, third], found);
        Assert.Same(second, t.Scene.FindWithTag("Tile"));
        Assert.Equal(2, t.Scene.CountActiveWithTag("Tile"));
    }

    [Fact]
    public void Messages_call_the_named_method_of_every_component_and_a_missing_receiver_is_logged()
    {
        var probe = Add("p");
        probe.SceneObject.SendMessage("Ping");
        probe.SceneObject.SendMessage("Ping");
        Assert.Equal(2, probe.Calls);

        probe.SceneObject.SendMessage("NoSuchMethod");
        Assert.Contains("No receiver for message NoSuchMethod on p", t.Scene.Log.Lines);
    }

    [Fact]
    public void Delayed_calls_run_on_game_time_and_stand_still_while_time_is_frozen()
    {
        var probe = Add("p");
        probe.Invoke("Ping", 0.5f);
        Assert.True(probe.IsInvoking("Ping"));

        // 0.45 s is short of the 0.5 s delay, and the 120 frames at time scale 0 add nothing. The
        // later 0.1 s brings game time to about 0.55 s, past the delay.
        t.Seconds(0.45);
        Assert.Equal(0, probe.Calls);
        t.Scene.Clock.TimeScale = 0;
        t.Frames(120);
        Assert.Equal(0, probe.Calls);

        t.Scene.Clock.TimeScale = 1;
        t.Seconds(0.1);
        Assert.Equal(1, probe.Calls);
        Assert.False(probe.IsInvoking("Ping"));
    }

    [Fact]
    public void A_destroyed_component_loses_its_delayed_calls()
    {
        var probe = Add("p");
        probe.Invoke("Ping", 0.1f);
        t.Scene.DestroyImmediate(probe.SceneObject);
        // Runs well past the 0.1 s delay, so a call that was still pending would have been made.
        t.Seconds(0.5);
        Assert.Equal(0, probe.Calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_along()
    {
        var parent = Add("parent");
        var child = Add("child", parent.SceneObject);
        child.SceneObject.Tag = "Kid";
        t.Frames(1);
        Probe.Journal.Clear();

        t.Scene.Destroy(parent.SceneObject);
        // Destroy only marks the object; it and its child live on until the coming frame ends.
        Assert.False(parent.SceneObject.IsDestroyed);
        t.Frames(1);

        Assert.True(parent.SceneObject.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
        Assert.Contains("parent:destroyed", Probe.Journal);
        Assert.Contains("child:destroyed", Probe.Journal);
        // Parent and child each still get their frame step in the frame that ends with their
        // destruction.
        Assert.Equal(2, Probe.Journal.Count(l => l.EndsWith(":frame", StringComparison.Ordinal)));
        Assert.Null(t.Scene.FindWithTag("Kid"));
        Assert.DoesNotContain(parent.SceneObject, t.Scene.Objects);

        Probe.Journal.Clear();
        t.Frames(2);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void A_clone_copies_the_tree_and_repoints_references_inside_it()
    {
        var outside = t.Scene.CreateObject("outside");
        var template = t.Scene.CreateTemplate("Tile");
        template.Tag = "Tile";
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var root = template.AddComponent<Probe>();
        var childObj = t.Scene.CreateObject("floor", template);
        childObj.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        var child = childObj.AddComponent<Probe>();
        root.label = "clone";
        root.target = childObj;
        root.partner = child;
        child.target = outside;

        // Neither the template's tag nor its components count in the scene: it can't be found and
        // no creation step has run.
        Assert.Null(t.Scene.FindWithTag("Tile"));
        Assert.Empty(Probe.Journal);

        var copy = t.Scene.Instantiate(template, new Vector3(0, 0, 3), Quaternion.Identity);
        var copyRoot = copy.GetComponent<Probe>()!;
        // Single also fails the test if the child was copied more than once or not at all.
        var copyChild = copy.Transform.Children.Single().Owner;

        Assert.Equal("Tile", copy.Tag);
        Assert.Same(copy, t.Scene.FindWithTag("Tile"));
        Assert.Same(copyChild, copyRoot.target);
        Assert.Same(copyChild.GetComponent<Probe>(), copyRoot.partner);
        // The target lies outside the copied tree, so the reference still points to the same
        // object.
        Assert.Same(outside, copyChild.GetComponent<Probe>()!.target);
        Assert.Equal("clone", copyRoot.label);
        Assert.Equal(42, copyRoot.FixedValue);
        // The child's local x of 1.5 is doubled by the root's scale of 2, giving 3, and the root's
        // position adds 3 on z.
        Assert.Equal(new Vector3(3, 0, 3), copyChild.Transform.Position);
        Assert.NotSame(root, copyRoot);
        // Creation steps ran before Instantiate returned.
        Assert.Contains("clone:created", Probe.Journal);
    }

    [Fact]
    public void A_clone_of_an_inactive_template_stays_inactive_and_is_created_when_first_activated()
    {
        var template = t.Scene.CreateTemplate("Burst");
        template.AddComponent<Probe>().label = "burst";
        template.SetActive(false);

        var copy = t.Scene.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(Probe.Journal);
        copy.SetActive(true);
        Assert.Equal(["burst:created", "burst:activated"], Probe.Journal);
    }

    [Fact]
    public void An_exception_in_a_step_is_reported_and_the_frame_goes_on()
    {
        var obj = t.Scene.CreateObject("bad");
        // Added before the good probe, so the throw comes first in each frame and the probe's two
        // frames show that the pass went on.
        obj.AddComponent<Thrower>();
        var good = Add("good");
        t.Frames(2);

        Assert.Equal(2, good.Frames);
        var fault = Assert.Single(t.Scene.Exceptions);
        // The same exception in two frames becomes one entry with a count of 2, and the log gets a
        // single line for it.
        Assert.Equal(("Thrower on bad (frame)", "System.InvalidOperationException", "boom", 2L), (fault.Where, fault.Type, fault.Message, fault.Count));
        Assert.Single(t.Scene.Log.Lines, l => l.Contains("Thrower on bad", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("created")]
    [InlineData("started")]
    public void A_step_that_destroys_an_object_made_before_it_does_not_make_the_next_component_miss_that_step(string step)
    {
        // Loading puts the three creations into one pass, and gives the test time to set victim
        // and step before OnCreated reads them. The start steps already share the first frame, so
        // that case needs no loading.
        bool loading = step == "created";
        if (loading) t.Scene.BeginLoading();
        var earlier = Add("earlier");
        var destroyer = t.Scene.CreateObject("destroyer").AddComponent<Destroyer>();
        destroyer.victim = earlier.SceneObject;
        destroyer.step = step;
        Add("next");
        if (loading) t.Scene.EndLoading();
        t.Frames(1);

        Assert.True(earlier.SceneObject.IsDestroyed);
        // Removing an earlier entry during a pass moves the later ones down by one place. A pass
        // that only counted its index up would then skip "next".
        Assert.Contains("next:" + step, Probe.Journal);
        Assert.Contains("next:frame", Probe.Journal);
    }

    [Fact]
    public void A_clone_gets_arrays_and_lists_of_its_own_with_references_inside_the_tree_repointed()
    {
        var outside = t.Scene.CreateObject("outside");
        var template = t.Scene.CreateTemplate("Holder");
        var part = t.Scene.CreateObject("part", template);
        var holder = template.AddComponent<Holder>();
        holder.numbers = [1, 2, 3];
        // One element inside the copied tree and one outside it, so that both the repointing and
        // the keeping of references are seen.
        holder.parts = [part, outside];
        holder.partList = [part, outside];
        holder.counts = [4, 5];

        var copy = t.Scene.Instantiate(template).GetComponent<Holder>()!;
        var copiedPart = copy.SceneObject.Transform.Children.Single().Owner;

        Assert.NotSame(holder.numbers, copy.numbers);
        Assert.NotSame(holder.parts, copy.parts);
        Assert.NotSame(holder.partList, copy.partList);
        Assert.NotSame(holder.counts, copy.counts);
        Assert.Equal([1, 2, 3], copy.numbers);
        Assert.Equal([4, 5], copy.counts);
        Assert.Equal([copiedPart, outside], copy.parts);
        Assert.Equal([copiedPart, outside], copy.partList);

        // Changing the copy must leave the template alone, otherwise later clones would start from
        // altered values.
        copy.numbers[0] = 9;
        copy.counts.Add(6);
        copy.partList.Clear();
        Assert.Equal([1, 2, 3], holder.numbers);
        Assert.Equal([4, 5], holder.counts);
        Assert.Equal([part, outside], holder.partList);
    }

    internal sealed class Thrower : Component
    {
        /// <summary>
        /// The message and the class name are part of the fault that the exception test compares,
        /// so changing either breaks it.
        /// </summary>
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>Destroys another object at once in its creation or its start step.</summary>
    internal sealed class Destroyer : Component
    {
        /// <summary>
        /// Must be set before the step named in the other field comes round, since it is then used
        /// without a null check.
        /// </summary>
        public SceneObject? victim;
        public string step = "";

        protected override void OnCreated()
        {
            if (step == "created") Scene.DestroyImmediate(victim!);
        }

        protected override void OnStarted()
        {
            if (step == "started") Scene.DestroyImmediate(victim!);
        }
    }

    /// <summary>
    /// The fields are public because a clone copies public fields, and they cover arrays and lists
    /// of both plain values and references.
    /// </summary>
    internal sealed class Holder : Component
    {
        public int[] numbers = [];
        public SceneObject[] parts = [];
        public List<SceneObject> partList = [];
        public List<int> counts = [];
    }
}
