using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Feedback;

/// <summary>Keeps the crew in view: fills the camera rig's target group with the lumberjacks, or the whole board.</summary>
public sealed class CameraHandler : Component
{
    internal FramingCamera? _virtualCamera;
    internal TargetGroup? _targetGroup;
    private readonly Action<GameEvent> _onMessage;
    private readonly List<TargetGroupMember> _members = new();

    public CameraHandler() => _onMessage = OnMessage;

    protected override void OnFirstActive() => Tween.DelayedCall(Scene, 1f, UpdateUnitTargetGroup);

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    public void OnMessage(GameEvent message)
    {
        if (message.Name == GameEvents.UpdateCamera) UpdateUnitTargetGroup();
    }

    public void UpdateUnitTargetGroup()
    {
        var manager = GameManager.Instance;
        if (manager is null || _targetGroup is null) return;
        _members.Clear();
        var units = manager.Units;
        if (units.Count == 0)
        {
            if (manager.HexGridSpawner is { } spawner)
                foreach (var row in spawner.HexTiles)
                    foreach (var tile in row)
                        if (tile.IsPresent()) _members.Add(new TargetGroupMember(tile.Transform, 0.1f, 0.5f));
        }
        else
        {
            foreach (var unit in units)
                if (unit.IsPresent()) _members.Add(new TargetGroupMember(unit.Rigidbody.Transform, 1.75f, 1f));
        }
        _targetGroup.SetMembers(_members);
    }
}
