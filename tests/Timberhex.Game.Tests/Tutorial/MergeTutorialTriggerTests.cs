/*
 * Drives the authored trigger with game events and checks which of its two announcements it sends
 * for a given crew size, money and level. The constructor subscribes to the scene's events and
 * keeps only those two in _announced. Crew places the lumberjacks and then empties that list, so
 * it has to run before the events under test are sent; Announced reads the list and empties it
 * again.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Events;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>The authored trigger (set for the first level) on a small board with a crew placed by the test.</summary>
public sealed class MergeTutorialTriggerTests : IDisposable
{
    private readonly TestGame _w = new(TestGameOptions.Crew);
    private readonly List<GameEvent> _announced = new();

    public MergeTutorialTriggerTests() =>
        _w.Scene.Events.Subscribe(e =>
        {
            if (e.Name is MergeTutorialTrigger.CanMergeLumberjacks or MergeTutorialTrigger.CanAffordSecondLumberjack) _announced.Add(e);
        });

    public void Dispose() => _w.Dispose();

    private MergeTutorialTrigger Trigger => _w.Scene.FindFirst<MergeTutorialTrigger>()!;

    private void Crew(int count)
    {
        // The factor 60f * i gives each lumberjack a different spot, and the list is cleared last
        // so that nothing announced during the set-up is counted.
        for (var i = 0; i < count; i++) _w.Place(_w.TileAround(3f, 60f * i));
        _w.World.GameManager.UpdateUnitCount();
        _announced.Clear();
    }

    private List<string> Announced()
    {
        // ToList runs the query before the list is cleared; a lazy one would come back empty.
        var names = _announced.Select(e => e.Name!).ToList();
        _announced.Clear();
        return names;
    }

    [Theory]
    [InlineData(GameEvents.LumberjackCreated, 1, 0)]
    [InlineData(GameEvents.LumberjackCreated, 2, 1)]
    [InlineData(GameEvents.LumberjackMoved, 2, 1)]
    [InlineData(GameEvents.PlayLevel, 3, 1)]
    [InlineData(GameEvents.PlayLevel, 1, 0)]
    [InlineData(GameEvents.UnitDropped, 2, 0)]
    [InlineData(GameEvents.LumberjacksMerged, 2, 0)]
    public void A_merge_is_announced_after_a_hire_a_move_or_the_start_of_play_with_more_than_one_lumberjack(string sent, int crew, int announced)
    {
        Crew(crew);
        // Sent twice to show that the announcement is repeated and not given once only: a crew of
        // 2 on LumberjackMoved has to yield 2 * 1 = 2 names.
        _w.Scene.Events.Send(sent);
        _w.Scene.Events.Send(sent);
        var names = Announced();
        Assert.Equal(2 * announced, names.Count);
        Assert.All(names, n => Assert.Equal(MergeTutorialTrigger.CanMergeLumberjacks, n));
    }

    [Theory]
    // crew, money, hire cost, announced
    [InlineData(1, 15, 15, true)]
    [InlineData(1, 40, 15, true)]
    [InlineData(1, 14, 15, false)]
    [InlineData(2, 40, 15, false)]
    [InlineData(0, 40, 15, false)]
    public void A_second_hire_is_announced_when_earned_money_covers_it_and_there_is_one_lumberjack(int crew, int money, int cost, bool announced)
    {
        Crew(crew);
        _w.World.TotalMoney.Value = money;
        _w.World.HireCost.Value = cost;
        _w.Scene.Events.Send(GameEvents.CurrencyEarnedEnd);
        _w.Scene.Events.Send(GameEvents.LumberjackCreated);
        // The second event, LumberjackCreated, adds nothing for a crew of one but announces a
        // merge for two. Hence crew 2 with 40 money expects the merge alone, while 15 money
        // against a cost of 15 is already enough for the hire.
        Assert.Equal(announced ? new[] { MergeTutorialTrigger.CanAffordSecondLumberjack } : crew > 1 ? new[] { MergeTutorialTrigger.CanMergeLumberjacks } : Array.Empty<string>(), Announced());
    }

    [Fact]
    public void On_another_level_nothing_is_announced()
    {
        Crew(1);
        _w.World.TotalMoney.Value = 100;
        _w.World.CurrentLevelIndex.Value = Trigger.LevelIndexToRun + 1;
        _w.Scene.Events.Send(GameEvents.CurrencyEarnedEnd);
        _w.Hiring.HireNewLumberjack();
        _w.Clock.Run(2);
        _w.Scene.Events.Send(GameEvents.PlayLevel);
        // The hire did go through, so the silence comes from the level and not from too small a
        // crew.
        Assert.Equal(2, _w.World.GameManager.Units.Count);
        Assert.Empty(Announced());
    }

    [Fact]
    public void Hiring_the_second_lumberjack_announces_the_merge_from_the_trigger_at_once_and_again_when_the_hire_ends()
    {
        Crew(1);
        _w.World.TotalMoney.Value = 100;
        // Inside the hire itself, as the new lumberjack appears.
        _w.Hiring.HireNewLumberjack();
        var announcement = Assert.Single(_announced);
        Assert.Same(Trigger.SceneObject, announcement.Source);
        Assert.Null(announcement.Payload);

        _w.Clock.Run(2);
        // _announced was only looked at above, not emptied, so this list holds the announcement
        // from inside the hire plus the one from its end.
        Assert.Equal(new[] { MergeTutorialTrigger.CanMergeLumberjacks, MergeTutorialTrigger.CanMergeLumberjacks }, Announced());
    }
}
