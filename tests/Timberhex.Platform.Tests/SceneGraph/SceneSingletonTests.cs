/*
 * Checks that a component type, or an interface it provides, has one registered instance that ends
 * with its component or scene. The helper components register themselves in their created hook,
 * which runs while they are attached to an active object. A refused duplicate is gone after the
 * next frame, so the tests run one before looking. The tests also show that instances are kept per
 * thread.
 */
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.SceneGraph;

public sealed class SceneSingletonTests
{
    private sealed class Only : Component
    {
        protected internal override void OnCreated() => SceneSingleton.Register(this);
    }

    private interface IContract
    {
        string Label { get; }
    }

    private sealed class Provider : Component, IContract
    {
        public string Label => SceneObject.Name;

        protected internal override void OnCreated()
        {
            // The interface is registered only by a provider that won its own place, so a refused
            // duplicate can't claim the contract.
            if (SceneSingleton.Register(this)) SceneSingleton.Register<IContract, Provider>(this);
        }
    }

    [Fact]
    public void The_first_registers_a_duplicate_destroys_itself_and_the_place_ends_with_the_scene()
    {
        // Disposed by hand instead of with using, because the state after disposal is what the
        // test checks.
        var scene = new Scene();
        var first = new SceneObject(scene, "first").AddComponent<Only>();
        var second = new SceneObject(scene, "second").AddComponent<Only>();
        scene.RunFrame(0.02f);

        Assert.Same(first, SceneSingleton.Instance<Only>());
        Assert.False(second.IsPresent());

        scene.Dispose();
        Assert.Null(SceneSingleton.Instance<Only>());
    }

    [Fact]
    public void A_contract_is_reached_through_the_first_provider_until_it_is_destroyed()
    {
        using var scene = new Scene();
        // An empty place reads as null instead of throwing.
        Assert.Null(SceneSingleton.Instance<IContract>());
        var first = new SceneObject(scene, "first").AddComponent<Provider>();
        var second = new SceneObject(scene, "second").AddComponent<Provider>();
        scene.RunFrame(0.02f);

        Assert.Same(first, SceneSingleton.Instance<IContract>());
        Assert.Equal("first", SceneSingleton.Instance<IContract>()!.Label);
        Assert.False(second.IsPresent());

        // Destruction is deferred, so the frame below is needed before both places become empty.
        first.SceneObject.Destroy();
        scene.RunFrame(0.02f);
        Assert.Null(SceneSingleton.Instance<IContract>());
        Assert.Null(SceneSingleton.Instance<Provider>());

        var third = new SceneObject(scene, "third").AddComponent<Provider>();
        // Both places are free again, and attaching the third provider fills them without a frame.
        Assert.Same(third, SceneSingleton.Instance<IContract>());
    }

    [Fact]
    public void A_contract_place_ends_with_its_scene()
    {
        var scene = new Scene();
        new SceneObject(scene, "only").AddComponent<Provider>();
        Assert.NotNull(SceneSingleton.Instance<IContract>());

        scene.Dispose();
        Assert.Null(SceneSingleton.Instance<IContract>());
    }

    [Fact]
    public void Scenes_on_other_threads_keep_their_own_instance()
    {
        using var scene = new Scene();
        var mine = new SceneObject(scene, "mine").AddComponent<Only>();

        Only? theirs = null;
        var thread = new Thread(() =>
        {
            using var other = new Scene();
            var o = new SceneObject(other, "theirs").AddComponent<Only>();
            // Must be read on this thread: the main thread's place holds a different component.
            theirs = SceneSingleton.Instance<Only>();
            Assert.Same(o, theirs);
        });
        thread.Start();
        // Waiting for the thread makes its result visible here and ensures that the other scene is
        // disposed before the last check.
        thread.Join();

        Assert.NotNull(theirs);
        Assert.Same(mine, SceneSingleton.Instance<Only>());
    }
}
