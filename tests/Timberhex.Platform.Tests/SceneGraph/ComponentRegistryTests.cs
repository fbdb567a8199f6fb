/*
 * Compares the renderers a scene's registry lists with what FindAll finds at that moment. One test
 * makes a single named change from inside a running frame, through the Changer component, and
 * compares while drawing and after the frame. The other applies a seeded random mix of changes
 * between frames and compares after each step. Both go through AssertMatchesQuery, which reads the
 * registry by way of Listed.
 */
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.SceneGraph;

/// <summary>
/// A registry must list exactly what a query of the running components finds, in the same (creation) order,
/// whatever enables, disables or destroys them, at any moment of a frame.
/// </summary>
public sealed class ComponentRegistryTests
{
    // What the registry lists, leaving out what is due to go at the end of this frame: what a frame draws.
    private static List<MeshRenderer> Listed(Scene scene)
    {
        var registry = scene.Registry<MeshRenderer>();
        var listed = new List<MeshRenderer>();
        // A destroyed object may stay in the registry until the frame ends, so it is filtered out
        // by its object's state. A component destroyed by itself leaves its object alive and
        // passes this filter, so there the registry has to agree with the query unaided.
        for (var i = 0; i < registry.Count; i++)
            if (!registry[i].SceneObject.IsGone) listed.Add(registry[i]);
        return listed;
    }

    /// <summary>
    /// SequenceEqual compares position by position, so the same renderers in another order fail
    /// too.
    /// </summary>
    private static void AssertMatchesQuery(Scene scene, string when) =>
        Assert.True(scene.FindAll<MeshRenderer>().SequenceEqual(Listed(scene)), $"registry and query differ {when}: [{string.Join(", ", Listed(scene))}] vs [{string.Join(", ", scene.FindAll<MeshRenderer>())}]");

    /// <summary>Changes other components make while the frame runs, seen in the same frame's drawing and after it.</summary>
    private sealed class Changer : Component
    {
        public Action? Change { get; set; }
        protected internal override void OnUpdate()
        {
            Change?.Invoke();
            // Cleared after running, so the change happens once, and a null afterwards proves that
            // it ran.
            Change = null;
        }
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below; an unknown one throws while the
    /// test is being set up.
    /// </summary>
    public static TheoryData<string> Changes => new() { "disable", "enable", "deactivate parent", "reactivate parent", "destroy", "destroy parent", "destroy component", "destroy now", "add to active", "skinned added" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_mid_frame_shows_in_that_frames_drawing_and_after_it(string change)
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "parent");
        var first = new SceneObject(scene, "first", parent.Transform).AddComponent<MeshRenderer>();
        var second = new SceneObject(scene, "second", parent.Transform).AddComponent<MeshRenderer>();
        var third = new SceneObject(scene, "third").AddComponent<MeshRenderer>();
        var off = new SceneObject(scene, "off").AddComponent<MeshRenderer>();
        off.Enabled = false;
        var changer = new SceneObject(scene, "changer").AddComponent<Changer>();
        scene.RunFrame(0.02f);
        // Asks for the registry before the change is made, so it has to follow the change and
        // cannot just collect the result when first requested.
        AssertMatchesQuery(scene, "before");
        // Switched off outside the frame, so that the change inside it has something to bring
        // back.
        if (change == "reactivate parent") parent.SetActive(false);
        changer.Change = change switch
        {
            "disable" => () => second.Enabled = false,
            "enable" => () => off.Enabled = true,
            "deactivate parent" => () => parent.SetActive(false),
            "reactivate parent" => () => parent.SetActive(true),
            "destroy" => () => scene.Destroy(first.SceneObject),
            "destroy parent" => () => scene.Destroy(parent),
            "destroy component" => () => third.DestroyComponent(),
            "destroy now" => () => scene.DestroyImmediate(second.SceneObject),
            "add to active" => () => first.SceneObject.AddComponent<MeshRenderer>(),
            "skinned added" => () => new SceneObject(scene, "skinned", parent.Transform).AddComponent<SkinnedMeshRenderer>(),
            _ => throw new ArgumentException(change),
        };
        // The comparison while drawing sits in a callback; without this flag the test would pass
        // if the callback were not called.
        var drawnMidFrame = false;
        scene.RunFrame(0.02f, () =>
        {
            AssertMatchesQuery(scene, "while drawing");
            drawnMidFrame = true;
        });
        Assert.True(drawnMidFrame);
        Assert.Null(changer.Change);
        AssertMatchesQuery(scene, "after the frame");
        // Nothing gone stays listed once the frame is over.
        var registry = scene.Registry<MeshRenderer>();
        // Reads the registry directly and not through Listed, whose filter would hide a leftover
        // entry.
        for (var i = 0; i < registry.Count; i++) Assert.False(registry[i].SceneObject.IsGone || registry[i].IsDestroyed);
    }

    [Fact]
    public void Switching_things_on_and_off_in_any_order_keeps_creation_order()
    {
        using var scene = new Scene();
        // The fixed seed repeats the same steps on each run, so a failure can be reproduced.
        var random = new Random(7);
        var objects = new List<SceneObject>();
        var parents = new[] { new SceneObject(scene, "p0"), new SceneObject(scene, "p1") };
        for (var i = 0; i < 24; i++)
        {
            // Mixes the starting cases: numbers divisible by 3 have no parent, the others
            // alternate between two, and those divisible by 5 get the skinned kind. Number 5, for
            // example, is a skinned renderer under p1.
            var o = new SceneObject(scene, "r" + i, i % 3 == 0 ? null : parents[i % 2].Transform);
            if (i % 5 == 0) o.AddComponent<SkinnedMeshRenderer>();
            else o.AddComponent<MeshRenderer>();
            objects.Add(o);
        }
        // Asked for after the components exist: it starts from what runs now.
        scene.Registry<MeshRenderer>();
        for (var frame = 0; frame < 40; frame++)
        {
            for (var k = 0; k < 6; k++)
            {
                var o = objects[random.Next(objects.Count)];
                switch (random.Next(5))
                {
                    case 0: o.GetComponent<MeshRenderer>()!.Enabled ^= true; break;
                    case 1: o.SetActive(!o.ActiveSelf); break;
                    case 2: parents[random.Next(2)].SetActive(random.Next(2) == 0); break;
                    // Taken off the list before it is destroyed, so later steps do not pick it
                    // again. With eight objects or fewer the guard fails and the default arm adds
                    // one instead, which keeps the list from running empty.
                    case 3 when objects.Count > 8: objects.Remove(o); scene.Destroy(o); break;
                    default: objects.Add(new SceneObject(scene, "n" + frame, parents[random.Next(2)].Transform)); objects[^1].AddComponent<MeshRenderer>(); break;
                }
                AssertMatchesQuery(scene, $"in frame {frame}");
            }
            scene.RunFrame(0.02f);
            AssertMatchesQuery(scene, $"after frame {frame}");
        }
    }
}
