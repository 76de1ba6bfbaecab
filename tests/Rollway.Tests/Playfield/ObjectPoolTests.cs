/*
 * Checks the object pool and the manager that keeps pools by name, on a scene with a headless
 * backend and no game. xUnit builds a new instance for each test, so the constructor and Dispose
 * give every test its own scene. Tests on a single pool mostly build it through Crates, whose hook
 * writes clone names into a shared list, and look at the result through Live. Tests on the manager
 * go through its process-wide instance and also read the scene's log, where a missing pool name
 * may or may not leave a line.
 */
using Rollway.Flow;
using System.Numerics;
using Rollway.Playfield;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;

namespace Rollway.Tests.Playfield;

/// <summary>The pools on a bare scene: plain templates, no game around them.</summary>
[Collection(SceneCollection.Name)]
public sealed class ObjectPoolTests : IDisposable
{
    private readonly Scene scene;
    /// <summary>
    /// Names in the order the creation hook ran, so both a missed and a repeated call show.
    /// </summary>
    private readonly List<string> hooked = [];

    public ObjectPoolTests()
    {
        scene = new Scene(new HeadlessBackend());
        GameScope.Bind(scene);
    }

    public void Dispose()
    {
        scene.Dispose();
    }

    /// <summary>
    /// The instance is shared by the whole process while the tests reuse names such as "crates".
    /// They need it empty at the start, since a pool created under a taken name is dropped.
    /// </summary>
    private ObjectPoolManager Pools => ObjectPoolManager.Instance;

    private IReadOnlyList<string> Log => scene.Log.Lines;

    private ObjectPool Crates(int capacity) => new(scene.CreateTemplate("Crate"), capacity, clone => hooked.Add(clone.Name));

    /// <summary>
    /// A snapshot of active and inactive objects alike. Pass the prefix with its underscore, as
    /// clones are named "Crate_1" and so on.
    /// </summary>
    private List<SceneObject> Live(string prefix) => scene.Objects.Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_new_pool_holds_its_clones_inactive_named_in_creation_order_and_hands_out_the_last_made_first()
    {
        var pool = Crates(3);

        var made = Live("Crate_");
        Assert.Equal(["Crate_1", "Crate_2", "Crate_3"], made.Select(o => o.Name));
        Assert.All(made, o => Assert.False(o.ActiveSelf));
        // The hook has run on each clone while the pool was filled, before any spawn.
        Assert.Equal(["Crate_1", "Crate_2", "Crate_3"], hooked);
        Assert.Equal(3, pool.GetAvailableGameObjectsSize());

        var at = new Vector3(4, 5, 6);
        var first = pool.Spawn(at, Quaternion.Identity);
        // Last in, first out: 1, 2, 3 went in, so 3 comes out.
        Assert.Equal("Crate_3", first.Name);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(at, first.Transform.Position);
    }

    [Fact]
    public void An_empty_pool_grows_by_exactly_one_object_per_spawn_and_runs_its_hook_on_it()
    {
        var pool = Crates(3);
        // ToList makes the four spawns happen here, once; a lazy query would spawn again each time
        // it was read. Three come from stock as 3, 2, 1 and the fourth has to be made.
        var names = Enumerable.Range(0, 4).Select(_ => pool.Spawn(Vector3.Zero, Quaternion.Identity).Name).ToList();

        Assert.Equal(["Crate_3", "Crate_2", "Crate_1", "Crate_4"], names);
        // The object made on demand goes straight out and never counts as available.
        Assert.Equal(0, pool.GetAvailableGameObjectsSize());
        Assert.Equal(4, pool.CreatedCount);
        Assert.Equal(4, Live("Crate_").Count);
        Assert.Equal(["Crate_1", "Crate_2", "Crate_3", "Crate_4"], hooked);

        // Growth stays at one per spawn and does not double: the fifth spawn brings the count to
        // 5, not 8.
        Assert.Equal("Crate_5", pool.Spawn(Vector3.Zero, Quaternion.Identity).Name);
        Assert.Equal(5, pool.CreatedCount);
    }

    [Fact]
    public void Names_count_in_decimal_past_nine()
    {
        // Twelve clones reach two digits. Building the name from a single character, '0' plus the
        // number, would turn 10 into ':'.
        Crates(12);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => "Crate_" + i), Live("Crate_").Select(o => o.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_pool_without_capacity_makes_nothing_until_its_first_spawn(int capacity)
    {
        // Counted before Crates makes its template, so the equal count below also shows that a
        // template is not listed among the scene's objects.
        int before = scene.Objects.Count;
        // A negative capacity behaves as zero and does not throw.
        var pool = Crates(capacity);
        Assert.Equal(before, scene.Objects.Count);
        Assert.Equal(0, pool.CreatedCount);
        Assert.Equal(0, pool.GetAvailableGameObjectsSize());
        Assert.Empty(hooked);

        var first = pool.Spawn(Vector3.One, Quaternion.Identity);
        Assert.Equal("Crate_1", first.Name);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(0, pool.GetAvailableGameObjectsSize());
    }

    [Fact]
    public void Despawn_takes_the_object_back_inactive_and_it_is_the_next_one_out()
    {
        var pool = Crates(3);
        var a = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // Crate_3 and Crate_2 are out, which leaves Crate_1.
        Assert.Equal(1, pool.GetAvailableGameObjectsSize());

        Assert.True(pool.Despawn(a));
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.Equal(2, pool.GetAvailableGameObjectsSize());

        // Crate_3 went back on top of Crate_1, so it is handed out again, now at the new position.
        var again = pool.Spawn(new Vector3(9, 0, 9), Quaternion.Identity);
        Assert.Same(a, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(9, 0, 9), again.Transform.Position);
        // Still 3: the spawn reused an object and made none.
        Assert.Equal(3, pool.CreatedCount);
    }

    [Fact]
    public void Reset_makes_every_object_available_and_inactive_and_the_last_made_is_next()
    {
        var pool = Crates(3);
        var out1 = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var out2 = pool.Spawn(Vector3.Zero, Quaternion.Identity);

        // Called with two objects still out, so the pool has to know what it handed out as well as
        // what it holds.
        pool.Reset();

        Assert.Equal(3, pool.GetAvailableGameObjectsSize());
        Assert.All(Live("Crate_"), o => Assert.False(o.ActiveSelf));
        Assert.False(out1.ActiveSelf || out2.ActiveSelf);
        // The order goes back to that of creation. Merely returning the two in the order they went
        // out, 3 and then 2, would put Crate_2 on top.
        Assert.Equal("Crate_3", pool.Spawn(Vector3.Zero, Quaternion.Identity).Name);
        Assert.Equal("Crate_2", pool.Spawn(Vector3.Zero, Quaternion.Identity).Name);
        Assert.Equal(3, pool.CreatedCount);
    }

    [Fact]
    public void The_manager_resets_every_pool_it_holds()
    {
        Pools.CreatePool("crates", Crates(2));
        Pools.CreatePool("barrels", new ObjectPool(scene.CreateTemplate("Barrel"), 1, null));
        Pools.Spawn("crates", Vector3.Zero);
        Pools.Spawn("barrels", Vector3.Zero);
        // The second barrel is beyond the capacity of 1, so that pool grows to 2, and the reset
        // has to bring back the grown object too.
        Pools.Spawn("barrels", Vector3.Zero);

        Pools.Reset();

        Assert.Equal(2, Pools.GetPoolAvailableSize("crates"));
        Assert.Equal(2, Pools.GetPoolAvailableSize("barrels"));
        Assert.DoesNotContain(scene.Objects, o => o.ActiveSelf && (o.Name.StartsWith("Crate_", StringComparison.Ordinal) || o.Name.StartsWith("Barrel_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Clear_destroys_every_object_once_whether_out_or_in_and_a_later_spawn_starts_again_at_one()
    {
        var pool = Crates(3);
        var handedOut = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // Taken before Clear, because destroyed objects leave the scene's list and could not be
        // found there afterwards.
        var all = Live("Crate_");

        pool.Clear();
        Assert.Equal(0, pool.GetAvailableGameObjectsSize());
        Assert.Equal(0, pool.CreatedCount);
        // The destroyed state is checked only after a full frame, which leaves room for
        // destruction that is put off until then.
        scene.RunFrame();

        Assert.All(all, o => Assert.True(o.IsDestroyed));
        Assert.True(handedOut.IsDestroyed);
        Assert.Empty(Live("Crate_"));
        Assert.Empty(scene.Exceptions);

        // A cleared pool keeps its template and stays usable; its numbering restarts along with
        // CreatedCount.
        var fresh = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Equal("Crate_1", fresh.Name);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void A_second_pool_under_a_taken_name_is_dropped_and_the_first_stays_in_use()
    {
        Pools.CreatePool("things", new ObjectPool(scene.CreateTemplate("First"), 1, null));
        Pools.CreatePool("things", new ObjectPool(scene.CreateTemplate("Second"), 1, null));

        Assert.Single(Pools.objectsPool);
        Assert.StartsWith("First_", Pools.Spawn("things", Vector3.Zero)!.Name, StringComparison.Ordinal);
        // The first pool holds one object, so this spawn makes it grow. The name shows that growth
        // uses the first template as well.
        Assert.StartsWith("First_", Pools.Spawn("things", Vector3.Zero)!.Name, StringComparison.Ordinal);
        Assert.Empty(Log);
    }

    [Fact]
    public void Before_any_pool_exists_spawn_returns_nothing_and_despawn_does_nothing_silently()
    {
        var loose = scene.CreateObject("loose");

        // With no pools at all the manager returns null and stays silent. Once any pool exists, an
        // unknown name is logged and Spawn throws, as the next test shows.
        Assert.Null(Pools.Spawn("level_item", Vector3.Zero));
        Pools.Despawn("level_item", loose);

        Assert.True(loose.ActiveSelf);
        Assert.Equal(0, Pools.GetPoolAvailableSize("level_item"));
        Assert.Empty(Log);
    }

    public static TheoryData<string> MissingNameCalls => new() { "GetPool", "Spawn", "Despawn" };

    [Theory]
    [MemberData(nameof(MissingNameCalls))]
    public void A_name_without_a_pool_writes_exactly_that_name_to_the_log(string call)
    {
        // One pool must exist here, or the manager would take the silent path for having no pools.
        Pools.CreatePool("crates", Crates(1));
        var loose = scene.CreateObject("loose");

        switch (call)
        {
            case "GetPool":
                // GetPool logs and returns null, while Spawn and Despawn log and then throw.
                // ThrowsAny accepts any exception type, so callers should not count on a
                // particular one.
                Assert.Null(Pools.GetPool("ghost pool"));
                break;
            case "Spawn":
                Assert.ThrowsAny<Exception>(() => Pools.Spawn("ghost pool", Vector3.Zero));
                break;
            default:
                Assert.ThrowsAny<Exception>(() => Pools.Despawn("ghost pool", loose));
                Assert.True(loose.ActiveSelf);
                break;
        }

        // Exactly one line holding the bare name; added words or a second line would fail.
        Assert.Equal(["ghost pool"], Log);
        Assert.Equal(1, Pools.GetPoolAvailableSize("crates"));
    }

    [Fact]
    public void The_available_size_of_a_missing_pool_is_zero_without_a_log_line()
    {
        Pools.CreatePool("crates", Crates(2));
        Assert.Equal(2, Pools.GetPoolAvailableSize("crates"));
        // Asking for the size is a plain query: unlike GetPool, it may be used on a name that
        // might not exist without marking the log.
        Assert.Equal(0, Pools.GetPoolAvailableSize("ghost pool"));
        Assert.Empty(Log);
    }

    [Fact]
    public void The_manager_is_one_for_the_process()
    {
        var first = ObjectPoolManager.Instance;
        first.CreatePool("crates", Crates(1));
        Assert.Same(first, ObjectPoolManager.Instance);
        Assert.Equal(1, ObjectPoolManager.Instance.GetPoolAvailableSize("crates"));
    }

    [Fact]
    public void The_manager_hands_out_with_the_identity_rotation_whatever_the_template_or_the_last_use_turned()
    {
        var template = scene.CreateTemplate("Crate");
        // Turned on all three axes, so a rotation copied from the template would show in the
        // clone.
        template.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f);
        Pools.CreatePool("crates", new ObjectPool(template, 1, null));

        var first = Pools.Spawn("crates", new Vector3(1, 2, 3))!;
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);

        // Turns the object while it is in use; the next spawn has to undo this, since the same
        // object comes back.
        first.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2);
        Pools.Despawn("crates", first);
        var again = Pools.Spawn("crates", Vector3.Zero)!;
        Assert.Same(first, again);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
    }

    [Fact]
    public void A_pool_places_its_object_with_the_rotation_it_is_given()
    {
        var pool = Crates(1);
        // The pool's own Spawn takes a rotation, where the manager's always gives the identity. A
        // quarter turn tells the two apart.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.Equal(turn, pool.Spawn(Vector3.Zero, turn).Transform.Rotation);
    }
}
