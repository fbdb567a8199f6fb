using System.Numerics;
using Timberhex.Game.Autoplay;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Autoplay;

/// <summary>The bot at a person's pace: a reaction time before every action, a hand's drags, only what the screen shows.</summary>
public sealed class PersonPaceTests
{
    /// <summary>Every press and release of the pointer, with the time, and where each drop landed as the screen showed it.</summary>
    private sealed class FingerWatch : Component
    {
        public readonly List<(double Time, Vector2 At)> Presses = new();
        public readonly List<double> Releases = new();
        public readonly List<Vector3> Landings = new();
        public readonly List<double> Lifts = new();

        protected override void OnEnabled() => Scene.Events.Subscribe(OnMessage);

        protected override void OnDisabled() => Scene.Events.Unsubscribe(OnMessage);

        private void OnMessage(Platform.Events.GameEvent e)
        {
            if (e.Name == GameEvents.UnitPickedUp) Lifts.Add(Scene.Time.RealTime);
            if (e.Name != GameEvents.UnitDropped || GameManager.Instance?.LastDraggable is not LumberjackController unit) return;
            if (Tile.GetTile(unit) is { } tile && Scene.MainCamera() is { } camera) Landings.Add(camera.WorldToScreenPoint(tile.Transform.Position));
        }

        protected override void OnUpdate()
        {
            var pointer = Scene.Pointer;
            var now = Scene.Time.RealTime;
            if (pointer.WentDown) Presses.Add((now, pointer.Position));
            if (pointer.Released) Releases.Add(now);
        }
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(9, 4)]
    public void It_waits_a_reaction_time_before_each_action_drags_at_a_hands_speed_and_drops_only_where_it_sees(int level, int seed)
    {
        using var game = new TestGame(new() { LevelOverride = level, Bot = true, Person = true, Seed = seed });
        var watch = new SceneObject(game.Scene, "Finger Watch").AddComponent<FingerWatch>();
        game.Clock.Run(150);

        var bot = game.Scene.FindFirst<AutoPlayer>()!;
        Assert.True(bot.Drags >= 4 && bot.Taps >= 2, $"it hardly played: {bot.Drags} drags, {bot.Taps} taps");
        Assert.Empty(game.Scene.Errors);
        // From the end of one action to the start of the next: never quicker than a person reacts.
        for (var i = 1; i < watch.Presses.Count; i++)
        {
            var lastRelease = watch.Releases.First(r => r >= watch.Presses[i - 1].Time);
            Assert.True(watch.Presses[i].Time - lastRelease >= PersonPace.LeastReaction - 0.02,
                $"press {i} came {watch.Presses[i].Time - lastRelease:0.00} s after the last action");
        }
        // A drag, from the lift to the release, lasts as long as a hand's.
        Assert.NotEmpty(watch.Lifts);
        foreach (var lift in watch.Lifts)
        {
            var release = watch.Releases.First(r => r >= lift);
            Assert.InRange(release - lift, PersonPace.LeastDrag - 0.05, PersonPace.MostDrag + 0.05);
        }
        // Every lumberjack it put down landed on a tile it could see.
        Assert.NotEmpty(watch.Landings);
        var screen = game.Scene.Services.Screen;
        foreach (var p in watch.Landings)
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= screen.Width && p.Y >= 0 && p.Y <= screen.Height, $"a drop landed off the screen at {p}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        static (int, int, int, float) Play()
        {
            using var game = new TestGame(new() { LevelOverride = 5, Bot = true, Person = true, Seed = 3 });
            game.Clock.Run(120);
            var bot = game.Scene.FindFirst<AutoPlayer>()!;
            return (bot.Drags, bot.Taps, game.World.TotalMoney.Value, game.Scene.Time.Time);
        }

        Assert.Equal(Play(), Play());
    }
}
