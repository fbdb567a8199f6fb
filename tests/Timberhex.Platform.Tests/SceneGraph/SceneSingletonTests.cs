using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.SceneGraph;

public sealed class SceneSingletonTests
{
    private sealed class Only : Component
    {
        protected internal override void OnCreated() => SceneSingleton.Register(this);
    }

    [Fact]
    public void The_first_registers_a_duplicate_destroys_itself_and_the_place_ends_with_the_scene()
    {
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
    public void Scenes_on_other_threads_keep_their_own_instance()
    {
        using var scene = new Scene();
        var mine = new SceneObject(scene, "mine").AddComponent<Only>();

        Only? theirs = null;
        var thread = new Thread(() =>
        {
            using var other = new Scene();
            var o = new SceneObject(other, "theirs").AddComponent<Only>();
            theirs = SceneSingleton.Instance<Only>();
            Assert.Same(o, theirs);
        });
        thread.Start();
        thread.Join();

        Assert.NotNull(theirs);
        Assert.Same(mine, SceneSingleton.Instance<Only>());
    }
}
