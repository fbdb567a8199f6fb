/*
 * Sets lumberjacks on tiles, drags them to others and checks what becomes of the body, the look,
 * the logs, the events and the pools. Place sets one up as a restore does, and DragOnto replays a
 * drag in the order the tiles need: free the old tile, pick up, drop, occupy the new one. On a
 * free tile the body glides over and LumberjackMoved follows at the end. On a tile held by an
 * equal class below the last, the newcomer goes back to the pool and the resident rises a class
 * with both loads. Several tests run a frame and clear the journal or log first, so that only the
 * step under test is counted.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Lumberjacks;

public sealed class PlacementTests
{
    /// <summary>What the drag handler does on a release over <paramref name="target"/>.</summary>
    private static void DragOnto(LumberjackController unit, Tile target)
    {
        // The old tile is looked up and freed while the lumberjack still belongs to it. After
        // Occupy, GetTile answers with the new tile, and the old one would stay taken. A
        // lumberjack without a tile is let through.
        Tile.GetTile(unit)?.Unoccupy();
        unit.PickUp();
        unit.Drop(target);
        // This is where a taken tile either merges the newcomer into its resident or refuses it.
        target.Occupy(unit, true);
    }

    [Fact]
    public void Set_up_on_the_board_it_stands_on_its_tile_in_its_class_look()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var tile = w.TileAround(0f);
        var unit = w.Place(tile, classLevel: 3);

        // The link is checked from three sides: the tile registered for the lumberjack, the
        // occupant registered on the tile, and the tile found below it.
        Assert.Same(tile, Tile.GetTile(unit));
        Assert.Same(unit, tile.OccupyingObject);
        Assert.Same(tile, unit.GetTileBelow());
        Assert.True(unit.Rigidbody.IsKinematic);
        Assert.Equal(w.Scene.Layers.NameToLayer("Unit"), unit.Rigidbody.SceneObject.Layer);
        Assert.True(unit.Animator.GetBool(LumberjackController.GroundedParameter));
        Assert.Equal(LumberjackAuthoring.FigureScale * w.Classes[3].characterScale, unit.Animator.Transform.LocalScale.Y, 4);

        var body = unit.SceneObject.GetComponentInChildren<Timberhex.Platform.Rendering.SkinnedMeshRenderer>()!;
        Assert.Equal(w.Classes[3].characterColor, body.Material!.Color);
        var axe = Assert.Single(unit.AxeContainer.Children);
        // The axe in the hand is compared with the prefab by name, since it is an object of its
        // own and not the prefab.
        Assert.Equal(w.Classes[3].axePrefab!.Name, axe.SceneObject.Name);
        Assert.NotNull(unit.TrailRenderer);
        // The trail exists but must be quiet while the lumberjack merely stands there.
        Assert.False(unit.TrailRenderer!.Emitting);
    }

    [Fact]
    public void A_new_class_swaps_the_axe_and_recolours_the_outline()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var unit = w.Place(w.TileAround(0f));
        var oldAxe = unit.AxeContainer.GetChild(0).SceneObject;
        // The rack holds the axes reserved for the crew besides, the new class's among them.
        var spare = w.Hiring.Axes.Count;

        unit.LevelUpClass();
        w.Clock.Frame();

        Assert.Same(w.Classes[1], unit.LumberjackClass);
        // The old axe is out of the hand and out of sight, on the crew's rack for the next lumberjack of its class.
        Assert.False(oldAxe.IsPresent() && oldAxe.ActiveInHierarchy);
        Assert.NotSame(unit.AxeContainer, oldAxe.Transform.Parent);
        // On the rack in place of the new class's axe, which was taken off it: no copy was built.
        Assert.Equal(spare, w.Hiring.Axes.Count);
        // The next lumberjack of the first class takes that axe off the rack instead of a new copy.
        var next = w.Place(w.TileAround(3.4f, 90f));
        Assert.Same(oldAxe, Assert.Single(next.AxeContainer.Children).SceneObject);
        Assert.True(oldAxe.ActiveInHierarchy);
        // The level-up took one axe and put one back, which left the count unchanged. This
        // lumberjack takes one and has none to return, so the count falls by one.
        Assert.Equal(spare - 1, w.Hiring.Axes.Count);
        Assert.Equal(w.Classes[1].axePrefab!.Name, Assert.Single(unit.AxeContainer.Children).SceneObject.Name);
        var highlight = unit._occlusionHighlightEffect!;
        Assert.True(highlight.Enabled);
        // The highlight carries the class colour twice, as outline and as see-through tint. Both
        // have to change, or the lumberjack would show two classes at once.
        Assert.Equal(w.Classes[1].characterColor, highlight.OutlineColor);
        Assert.Equal(w.Classes[1].characterColor, highlight.SeeThroughTintColor);
    }

    [Fact]
    public void A_drop_glides_the_body_onto_the_tile_and_then_reports_the_move()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var from = w.TileAround(0f);
        var to = w.TileAround(3.4f, 90f);
        var unit = w.Place(from);
        unit.PickUp();
        // While held, the body is not kinematic, its collider is only a trigger and the animator
        // is off the ground. The drop has to reverse the first two at once, which is checked
        // below.
        Assert.False(unit.Rigidbody.IsKinematic);
        Assert.True(unit._collider.IsTrigger);
        Assert.False(unit.Animator.GetBool(LumberjackController.GroundedParameter));
        from.Unoccupy();
        // Moves the body alone, as if carried in the air, so that root and body are at different
        // places when the drop begins.
        unit.Rigidbody.Transform.Position = new Vector3(1f, 3f, 1f);

        unit.Drop(to);
        to.Occupy(unit, true);
        // The root jumps to the tile at once, while the body starts from where it was held and
        // catches up during the glide. Code that needs the place seen on screen has to read the
        // body.
        Assert.Equal(to.Transform.Position, unit.Transform.Position);
        Assert.Equal(new Vector3(1f, 3f, 1f), unit.Rigidbody.Transform.Position);
        Assert.True(unit.Rigidbody.IsKinematic);
        Assert.False(unit._collider.IsTrigger);
        Assert.True(unit.IsActing);

        // The glide ends between 0.2 and 0.3 seconds. The move is reported only then, and once, so
        // listeners find the body already on its tile.
        w.Clock.Run(0.2);
        Assert.Equal(0, w.Count(GameEvents.LumberjackMoved));
        w.Clock.Run(0.1);
        Assert.Equal(1, w.Count(GameEvents.LumberjackMoved, unit));
        Assert.Equal(to.Transform.Position, unit.Rigidbody.Transform.Position);
        // Landed, it faces the camera until its work turns it (no tree stands here).
        Assert.Equal(LumberjackController.FacingCamera, unit.Rigidbody.Transform.Rotation);
        Assert.Same(to, Tile.GetTile(unit));
        Assert.False(unit.IsDropping);
    }

    [Fact]
    public void A_pick_up_during_the_drop_cuts_it_short_without_a_move_or_a_restart()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var unit = w.Place(w.TileAround(0f));
        w.Clock.Frame();
        DragOnto(unit, w.TileAround(3.4f, 90f));
        w.Clock.Run(0.1);

        unit.PickUp();
        // Taken at the moment of the pick-up. The last check compares it with the target tile,
        // which proves that the glide was cut off on its way and had not already arrived.
        var held = unit.Rigidbody.Transform.Position;
        // Runs well past the time the glide would have ended, so a landing step or a return to
        // work left pending would show up in the checks below.
        w.Clock.Run(0.5);

        Assert.Equal(0, w.Count(GameEvents.LumberjackMoved));
        Assert.False(unit.IsDropping);
        Assert.False(unit.IsChopping);
        Assert.False(unit.IsSelling);
        Assert.NotEqual(w.TileAround(3.4f, 90f).Transform.Position, held);
    }

    [Fact]
    public void A_glide_that_ended_long_ago_cannot_cut_short_the_glide_of_another_lumberjack()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var first = w.Place(w.TileAround(0f));
        var second = w.Place(w.TileAround(3.4f, 90f));
        w.Clock.Frame();
        DragOnto(first, w.TileAround(3.4f, 210f));
        w.Clock.Run(0.5);
        Assert.False(first.IsDropping);

        // The second glide may well play on the first one's tween object, reused.
        DragOnto(second, w.TileAround(3.4f, 330f));
        // A pick-up stops the lumberjack's own glide. The first one's is long over, so this call
        // must not reach whatever is playing now: the second stays in its drop, reports its move
        // and arrives.
        first.PickUp();
        Assert.True(second.IsDropping);
        Assert.False(first.IsDropping);
        w.Clock.Run(0.5);

        Assert.Equal(1, w.Count(GameEvents.LumberjackMoved, second));
        Assert.Equal(w.TileAround(3.4f, 330f).Transform.Position, second.Rigidbody.Transform.Position);
    }

    /// <summary>
    /// The survivor's load is the sum of both. With 5 logs or none it reports room and never a full
    /// load, and with 12 it is the other way round. The exact counts matter, since listeners react
    /// to each event.
    /// </summary>
    [Theory]
    // resident logs, newcomer logs, "HasCapacity" for the survivor, "CapacityReached" for the survivor
    [InlineData(2, 3, 2, 0)]
    [InlineData(0, 0, 2, 0)]
    [InlineData(6, 6, 0, 8)]
    public void Dropping_onto_an_equal_class_merges_into_the_resident(int residentLogs, int newcomerLogs, int hasCapacity, int capacityReached)
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var home = w.TileAround(0f);
        var resident = w.Place(home, 0, residentLogs);
        var newcomer = w.Place(w.TileAround(3.4f, 90f), 0, newcomerLogs);
        w.Clock.Frame();
        // Setting the two up sends events of its own. Clearing them here makes the counts below
        // those of the drag alone.
        w.Journal.Clear();
        var pool = w.Hiring._lumberjackObjectPool!;

        DragOnto(newcomer, home);

        Assert.Same(resident, home.OccupyingObject);
        Assert.Same(w.Classes[1], resident.LumberjackClass);
        Assert.Equal(residentLogs + newcomerLogs, resident.LogCount);
        Assert.Equal(residentLogs + newcomerLogs, resident.LogContainer.ChildCount);
        // The newcomer is switched off and handed back to the pool, not destroyed, and it has to
        // leave the crew list and give up its logs so that its next use starts empty.
        Assert.False(newcomer.SceneObject.ActiveSelf);
        Assert.DoesNotContain(newcomer.SceneObject, pool.ActiveObjects);
        Assert.DoesNotContain(newcomer, w.Hiring.Lumberjacks);
        Assert.Equal(0, newcomer.LogCount);
        // The newcomer still reports its own move and its own room although it is gone from the
        // board, so both events can arrive with a lumberjack that is already inactive.
        Assert.Equal(1, w.Count(GameEvents.LumberjackMoved, newcomer));
        Assert.Equal(1, w.Count(GameEvents.HasCapacity, newcomer));
        Assert.Equal(hasCapacity, w.Count(GameEvents.HasCapacity, resident));
        Assert.Equal(capacityReached, w.Count(GameEvents.CapacityReached, resident));
        Assert.Equal(1, w.Count(GameEvents.LumberjacksMerged, resident));
        Assert.Equal(1, w.Hiring.MergesCompleted);
        // The resident shrinks and grows again, now towards the size of its new class, which it
        // reaches within the 0.6 seconds run below.
        Assert.True(resident.Animator.Transform.LocalScale.Y < 0.2f * LumberjackAuthoring.FigureScale * w.Classes[1].characterScale);
        Assert.Contains(w.Hiring._spawnEffectObjectPool!.ActiveObjects, e => e.Transform.Parent == resident.Rigidbody.Transform);

        w.Clock.Run(0.6);
        Assert.Equal(LumberjackAuthoring.FigureScale * w.Classes[1].characterScale, resident.Animator.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void The_merge_sends_the_resident_into_its_level_up_hop()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var home = w.TileAround(0f);
        var resident = w.Place(home);
        var newcomer = w.Place(w.TileAround(3.4f, 90f));
        w.Clock.Run(0.1);
        DragOnto(newcomer, home);
        // Gives the animator two frames to get from the merge into the new state.
        w.Clock.Frames(2);
        Assert.Equal("LevelUp", resident.Animator.CurrentStateName);
    }

    /// <summary>
    /// A level of -1 stands for the last class, whose index depends on how many there are. Two of
    /// the last class are equal and still do not merge, as there is no class above to rise to.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4, 4, true)]
    [InlineData(0, 1, false)]
    [InlineData(-1, -1, false)]
    public void Only_equal_classes_below_the_last_merge(int residentLevel, int newcomerLevel, bool merges)
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var last = w.Classes.Count - 1;
        var resident = w.Place(w.TileAround(0f), residentLevel < 0 ? last : residentLevel);
        var newcomer = w.Place(w.TileAround(3.4f, 90f), newcomerLevel < 0 ? last : newcomerLevel);
        Assert.Equal(merges, resident.CanMerge(newcomer));
        // A lumberjack is of its own class, so equality alone would let it merge with itself. An
        // occupant that is no lumberjack is turned down too.
        Assert.False(resident.CanMerge(resident));
        Assert.False(resident.CanMerge(new SceneObject(w.Scene, "Stone").AddComponent<TestOccupant>()));

        var home = Tile.GetTile(resident)!;
        Tile.GetTile(newcomer)!.Unoccupy();
        // Occupy returns whether the tile took the newcomer. After a refusal no merge is counted
        // and the newcomer stays active, without a tile, for the caller to place.
        Assert.Equal(merges, home.Occupy(newcomer, true));
        Assert.Equal(merges ? 1 : 0, w.Hiring.MergesCompleted);
        Assert.Equal(!merges, newcomer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Work_resumes_half_a_second_after_a_merge()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var home = w.TileAround(0f);
        // Both carry logs because only a loaded lumberjack looks for a shop, and that search is
        // the sign of work the test waits for.
        var resident = w.Place(home, 0, 3);
        var newcomer = w.Place(w.TileAround(3.4f, 90f), 0, 3);
        w.Clock.Frame();
        w.Journal.Clear();
        // Their own first work (with logs, a look for a shop too) is done: only the merge's resumption counts below.
        w.Scene.Log.Clear();

        DragOnto(newcomer, home);
        // With logs and no shop in reach, the work decision looks for a shop first, then for trees.
        w.Clock.Run(0.45);
        // The scene logs each search by type, which makes the log a probe for the work decision.
        // No search by 0.45 seconds and exactly one by 0.55 put the restart at about half a
        // second.
        Assert.Equal(0, w.Scene.Log.Count("objects of type Timberhex.Game.Shop.ShopHandler"));
        w.Clock.Run(0.1);
        Assert.Equal(1, w.Scene.Log.Count("Found 0 objects of type Timberhex.Game.Shop.ShopHandler"));
    }

    [Fact]
    public void Disabling_always_reports_room_and_taking_it_off_the_board_sends_it_back_to_the_pool()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var unit = w.Place(w.TileAround(0f), 0, 2);
        unit.Destroy();
        // The report goes out although the lumberjack was not full, so a listener cannot take it
        // to mean that a full one has just been emptied.
        Assert.Equal(1, w.Count(GameEvents.HasCapacity, unit));
        Assert.False(unit.SceneObject.ActiveSelf);
        // Despite its name, Destroy keeps the object: it ends up inactive under the pool's
        // transform, without logs, ready to be taken again.
        Assert.Same(w.Hiring._lumberjackObjectPool!.Transform, unit.Transform.Parent);
        Assert.Empty(unit.LogContainer.Children);
        Assert.Equal(0, unit.LogCount);
    }

    [Fact]
    public void Without_a_tile_below_it_is_set_up_where_it_stands()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var o = w.Hiring._lumberjackObjectPool!.Get();
        var unit = o.GetComponent<LumberjackController>()!;
        // Far outside the board, so the search for a tile below finds none. Init then has to leave
        // the lumberjack without a parent and its body in place, instead of failing or pulling it
        // to a tile.
        o.Transform.Position = new Vector3(40f, 0f, 40f);
        unit.AutoInit = false;
        unit.SetClass(w.Classes[0]);
        unit.Init(0f);
        Assert.Null(unit.GetTileBelow());
        Assert.Null(o.Transform.Parent);
        Assert.Equal(new Vector3(40f, 0f, 40f), unit.Rigidbody.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 30)]
    public void A_lumberjack_set_up_on_its_tile_as_a_restore_does_faces_the_camera_with_its_logs_behind_it(int classLevel, int logs)
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var unit = w.Place(w.TileAround(0f), classLevel, logs);
        w.Clock.Frames(2);
        var camera = w.Camera.Transform.Position;
        var body = unit.Rigidbody.Transform;
        // Forward is the local Z axis turned by the body's rotation.
        var facing = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        var toCamera = camera - body.Position;
        // The height is dropped from both vectors, so only the heading counts and the camera's
        // elevation does not. A dot product above 0.9 allows about 25 degrees to either side.
        Assert.True(Vector3.Dot(new Vector3(facing.X, 0f, facing.Z), Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z))) > 0.9f, $"it faces {facing}");
        // Only the loaded case can check this. The logs have to be farther from the camera than
        // the body's middle, taken half a unit above its feet, or they would cover the figure.
        if (logs > 0)
            Assert.True(Vector3.Distance(unit.LogContainer.Position, camera) > Vector3.Distance(body.Position + Vector3.UnitY * 0.5f, camera), "the logs are between it and the camera");
    }
}
