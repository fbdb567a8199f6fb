using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>Every game event a scene sends, in order, with the frame and the game and real times it was sent at.</summary>
internal sealed class EventJournal : List<EventJournal.Sent>
{
    public readonly record struct Sent(string Name, object? Payload, SceneObject? Source, int Frame, float Time, double RealTime, GameEvent Event);

    public EventJournal(Scene scene) =>
        scene.Events.Subscribe(e => Add(new Sent(e.Name!, e.Payload, e.Source, scene.Time.FrameCount, scene.Time.Time, scene.Time.RealTime, e)));

    public int CountOf(string name)
    {
        var n = 0;
        foreach (var e in this)
            if (e.Name == name) n++;
        return n;
    }

    public Sent First(string name) => Find(e => e.Name == name);

    /// <summary>The names sent since entry <paramref name="from"/>.</summary>
    public List<string> NamesSince(int from) => this.Skip(from).Select(e => e.Name).ToList();
}
