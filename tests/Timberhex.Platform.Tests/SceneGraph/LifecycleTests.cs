/*
 * Pins down the order and timing of component hooks, and how pools, templates, errors and queries
 * behave around them. Recorders attached through a helper write into one journal, and the tests
 * compare it with an exact list after activating, destroying, pooling or running frames. Set-up
 * itself records entries, because attaching to an active object runs created and enabled at once,
 * so several tests clear the journal before the step they examine. Frame lengths are chosen to
 * include or avoid a fixed step.
 */
using Timberhex.Platform.Pooling;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.SceneGraph;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Fills in the journal and label before attaching, since the attachment may already run
    /// created and enabled.
    /// </summary>
    private HookRecorder Add(SceneObject o, string label)
    {
        var r = new HookRecorder { Journal = _journal, Label = label };
        return o.AddComponent(r);
    }

    [Fact]
    public void A_frame_runs_created_enabled_first_then_fixed_update_late()
    {
        using var scene = new Scene();
        var o = new SceneObject(scene, "a");
        Add(o, "a");
        // A frame of 0.02 s is just long enough for one fixed step, which comes after first and
        // before update.
        scene.RunFrame(0.02f);
        Assert.Equal(new[] { "a:created", "a:enabled", "a:first", "a:fixed", "a:update", "a:late" }, _journal);
    }

    [Fact]
    public void Creation_waits_until_the_object_is_first_active_in_the_hierarchy()
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "parent", active: false);
        // The child is active itself, but its inactive parent keeps it inactive in the hierarchy,
        // so nothing is created yet.
        var child = new SceneObject(scene, "child", parent.Transform);
        Add(child, "c");
        Assert.Empty(_journal);
        // Created and enabled run inside this call, with no frame in between.
        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_every_component_below_and_reactivating_does_not_recreate()
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "parent");
        var child = new SceneObject(scene, "child", parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        scene.RunFrame(0.01f);
        _journal.Clear();

        parent.SetActive(false);
        // Disabling goes from the child up to the parent, while enabling below goes from the
        // parent down.
        Assert.Equal(new[] { "c:disabled", "p:disabled" }, _journal);
        Assert.False(child.ActiveInHierarchy);
        // Only the effective state changed: the child's own flag survives, which is why
        // reactivating the parent brings it back.
        Assert.True(child.ActiveSelf);

        _journal.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p:enabled", "c:enabled" }, _journal);
    }

    [Fact]
    public void Inactive_components_get_no_frame_hooks_and_a_disabled_one_is_not_started_until_enabled()
    {
        using var scene = new Scene();
        var o = new SceneObject(scene, "a");
        var r = Add(o, "a");
        // Attaching has already recorded created and enabled, and this adds disabled, so the
        // journal is cleared next.
        r.Enabled = false;
        _journal.Clear();
        scene.RunFrame(0.02f);
        Assert.Empty(_journal);
        r.Enabled = true;
        // The time is below the 0.02 s fixed step, so no fixed entry is expected. First appears
        // now because the earlier frame passed while the component was disabled.
        scene.RunFrame(0.005f);
        Assert.Equal(new[] { "a:enabled", "a:first", "a:update", "a:late" }, _journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_reads_as_absent()
    {
        using var scene = new Scene();
        var o = new SceneObject(scene, "a");
        var r = Add(o, "a");
        // Two frames of 0.005 s add up to 0.01 s, too little for a fixed step, which keeps fixed
        // out of the expected list.
        scene.RunFrame(0.005f);
        _journal.Clear();

        o.Destroy();
        // Destroy only marks the object. It still counts as present and gets update and late in
        // the coming frame before it is disabled and destroyed.
        Assert.True(o.IsPresent());
        scene.RunFrame(0.005f);
        Assert.Equal(new[] { "a:update", "a:late", "a:disabled", "a:destroyed" }, _journal);
        Assert.False(o.IsPresent());
        Assert.False(r.IsPresent());
        Assert.Null(scene.FindByName("a"));
    }

    [Fact]
    public void DestroyImmediate_takes_the_children_with_it()
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "parent");
        var child = new SceneObject(scene, "child", parent.Transform);
        Add(child, "c");
        // No frame is run in this test: the whole subtree is torn down before the call returns,
        // and the child's component still gets disabled before destroyed.
        parent.DestroyImmediate();
        Assert.Equal(new[] { "c:created", "c:enabled", "c:disabled", "c:destroyed" }, _journal);
        Assert.True(child.IsDestroyed);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void Pool_take_and_release_run_enabled_and_disabled_each_time_but_created_once()
    {
        using var scene = new Scene();
        var poolObject = new SceneObject(scene, "pool");
        var pool = poolObject.AddComponent<ObjectPool>();
        // The template's build step attaches the recorder, so the journal shows when a copy is
        // really built and when it is only switched on or off.
        pool.Template = new Template("unit", root => Add(root, "u"));

        var first = pool.Get();
        pool.Release(first);
        var again = pool.Get();

        // The released copy is handed out again, so its created hook doesn't run a second time.
        Assert.Same(first, again);
        Assert.Equal(new[] { "u:created", "u:enabled", "u:disabled", "u:enabled" }, _journal);
        Assert.Single(pool.ActiveObjects);
    }

    [Fact]
    public void A_pool_lets_go_of_copies_destroyed_while_out_and_builds_afresh()
    {
        using var scene = new Scene();
        var pool = new SceneObject(scene, "pool").AddComponent<ObjectPool>();
        pool.Template = new Template("unit", _ => { });
        var board = new SceneObject(scene, "board");
        var lost = pool.Get();
        // Moving the copy out of the pool's hierarchy makes it share the fate of the board, so the
        // pool loses it without a release.
        lost.Transform.SetParent(board.Transform, worldPositionStays: true);
        board.DestroyImmediate();

        // The lost copy must not be offered again or stay listed as active, so this take builds a
        // new one.
        var next = pool.Get();

        Assert.NotSame(lost, next);
        Assert.Equal(new[] { next }, pool.ActiveObjects);
        // A late release of the lost copy (a pending callback, say) has nothing to return and changes nothing.
        pool.Release(lost);
        Assert.Equal(new[] { next }, pool.ActiveObjects);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void Reserving_builds_and_sets_up_only_the_copies_missing_beside_those_out_and_none_is_built_at_a_later_take()
    {
        using var scene = new Scene();
        var pool = new SceneObject(scene, "pool").AddComponent<ObjectPool>();
        pool.Template = new Template("unit", root => Add(root, "u"));
        var board = new SceneObject(scene, "board");
        var outNow = pool.Get();
        var lost = pool.Get();
        lost.Transform.SetParent(board.Transform, worldPositionStays: true);
        board.DestroyImmediate();
        // Drops the entries of the two takes and of the lost copy, so that only the work of
        // reserving is compared.
        _journal.Clear();

        // One out, one lost with the board: two to build for three.
        pool.Reserve(3);
        // Each reserved copy goes through created and enabled and is then disabled, so the
        // first-time set-up is already paid for when it is taken.
        Assert.Equal(new[] { "u:created", "u:enabled", "u:disabled", "u:created", "u:enabled", "u:disabled" }, _journal);
        Assert.Equal(2, pool.FreeCount);
        Assert.All(pool.FreeObjects, o => Assert.False(o.ActiveSelf));
        // One copy out and two free already make three, so a repeated reservation adds nothing.
        pool.Reserve(3);
        Assert.Equal(2, pool.FreeCount);

        _journal.Clear();
        var taken = new[] { pool.Get(), pool.Get() };
        // No created entry: both takes are served from the reserve.
        Assert.Equal(new[] { "u:enabled", "u:enabled" }, _journal);
        // Active copies are listed in the order they were taken, with the lost one gone.
        Assert.Equal(new[] { outNow, taken[0], taken[1] }, pool.ActiveObjects);
    }

    [Fact]
    public void A_pool_refuses_a_double_release_and_a_stranger()
    {
        using var scene = new Scene();
        var pool = new SceneObject(scene, "pool").AddComponent<ObjectPool>();
        pool.Template = new Template("unit", _ => { });
        var o = pool.Get();
        pool.Release(o);
        // The first release already returned the copy. Accepting it twice could hand one object to
        // two users.
        Assert.Throws<InvalidOperationException>(() => pool.Release(o));
        Assert.Throws<InvalidOperationException>(() => pool.Release(new SceneObject(scene, "stranger")));
    }

    [Fact]
    public void A_variant_template_builds_the_original_tree_then_its_extra_part_before_anything_is_created()
    {
        using var scene = new Scene();
        // The original gives the tree a child, a recorder and a position, so the variant can be
        // checked for inheriting all three.
        var original = new Template("hut", root =>
        {
            _ = new SceneObject(root.Scene, "roof", root.Transform);
            Add(root, "hut");
        })
        { Position = new System.Numerics.Vector3(1, 2, 3) };
        var variant = original.With(root =>
        {
            // Finding the roof proves that the original's build step has run before the variant's.
            Assert.NotNull(root.Transform.Find("roof"));
            Add(root, "sign");
        });

        var copy = variant.Instantiate();

        Assert.Equal("hut", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // Hooks run component by component in the order of attachment: hut gets both of its hooks
        // before sign gets its first.
        Assert.Equal(new[] { "hut:created", "hut:enabled", "sign:created", "sign:enabled" }, _journal);
        _journal.Clear();
        // Deriving a variant must leave the original unchanged, so this copy has no sign.
        original.Instantiate();
        Assert.Equal(new[] { "hut:created", "hut:enabled" }, _journal);
    }

    [Fact]
    public void Application_pause_and_quit_reach_enabled_components()
    {
        using var scene = new Scene();
        Add(new SceneObject(scene, "a"), "a");
        // The inactive object's recorder was never enabled, so neither message may reach it.
        Add(new SceneObject(scene, "b", active: false), "b");
        _journal.Clear();
        scene.SendApplicationPause(true);
        scene.SendApplicationQuit();
        Assert.Equal(new[] { "a:pause True", "a:quit" }, _journal);
    }

    [Fact]
    public void An_exception_in_a_hook_is_reported_and_the_frame_goes_on_when_errors_are_caught()
    {
        using var scene = new Scene { CatchErrors = true };
        // The throwing component is added ahead of the recorder, so the recorder's update shows
        // that the frame continued past the failure.
        new SceneObject(scene, "bad").AddComponent<Throwing>();
        Add(new SceneObject(scene, "good"), "g");
        new SimulatedClock(scene).Frame();
        Assert.Contains("g:update", _journal);
        var error = Assert.Single(scene.Errors);
        // The report names the object, the component type and the hook, here "bad (Throwing)
        // Update".
        Assert.Contains("bad (Throwing) Update", error.Where);
        Assert.Equal("System.InvalidOperationException", error.Type);
    }

    [Fact]
    public void An_object_due_to_be_destroyed_is_left_out_of_queries_at_once()
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "old board");
        var tile = new SceneObject(scene, "tile", parent.Transform) { Tag = "Spawn" };
        Add(tile, "t");
        // Marking the parent hides its whole subtree from queries, though the tile itself still
        // exists until the frame ends.
        parent.Destroy();
        Assert.Empty(scene.FindAll<HookRecorder>());
        Assert.Null(scene.FindWithTag("Spawn"));
        Assert.True(tile.IsPresent());
    }

    /// <summary>
    /// Runs the same scene in both directions: true moves the child while the layout is activated,
    /// false while it is deactivated.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_child_that_moves_to_another_parent_in_its_hook_does_not_make_its_parent_skip_the_next_sibling(bool activating)
    {
        using var scene = new Scene();
        var shelf = new SceneObject(scene, "shelf");
        // Starts in the opposite state, so the later SetActive call is a real change and triggers
        // the hooks.
        var layout = new SceneObject(scene, "layout", active: !activating);
        var mover = new SceneObject(scene, "mover", layout.Transform);
        mover.AddComponent(new MovesAway { To = shelf.Transform, OnEnable = activating });
        var next = new SceneObject(scene, "next", layout.Transform);
        Add(next, "n");
        _journal.Clear();

        // The mover leaves the layout's child list while the layout is walking it. A plain index
        // walk would then step over the sibling that slid into its place.
        layout.SetActive(activating);

        Assert.Equal(shelf.Transform, mover.Transform.Parent);
        Assert.Equal(activating, next.ActiveInHierarchy);
        // Looks at the last entry alone, because activation also records created for the sibling,
        // which was inactive until then.
        Assert.Equal(new[] { activating ? "n:enabled" : "n:disabled" }, _journal[^1..]);
    }

    /// <summary>
    /// Reparents its object from inside one hook, chosen by the flag. The other hook does nothing,
    /// so enabling during set-up doesn't move the object too early in the deactivating case.
    /// </summary>
    private sealed class MovesAway : Component
    {
        public Transform? To { get; set; }
        public bool OnEnable { get; set; }

        protected internal override void OnEnabled()
        {
            if (OnEnable) Transform.SetParent(To, worldPositionStays: true);
        }

        protected internal override void OnDisabled()
        {
            if (!OnEnable) Transform.SetParent(To, worldPositionStays: true);
        }
    }

    /// <summary>
    /// Fails in update with a known exception type, which the error report is checked against.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
