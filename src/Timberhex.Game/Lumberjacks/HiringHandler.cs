using Timberhex.Game.Flow;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Lumberjacks;

/// <summary>The scene's hiring service and the keeper of its lumberjack list.</summary>
public sealed class HiringHandler : Component
{
    [ThreadStatic] private static HiringHandler? _instance;
    internal List<LumberjackClass> _lumberjackClasses = new();
    private List<LumberjackController> _lumberjacks = new();

    public static HiringHandler? Instance => _instance is not null && _instance.IsPresent() ? _instance : null;
    public List<LumberjackController> Lumberjacks => _lumberjacks;
    public bool PerformingHire => false;

    protected override void OnCreated()
    {
        if (Instance is null || Instance.Scene != Scene) { _instance = this; Scene.TornDown += () => { if (_instance == this) _instance = null; }; }
        else DestroyComponent();
    }

    public int GetLumberjackClassLevel(LumberjackClass lumberjackClass) => _lumberjackClasses.IndexOf(lumberjackClass);
    public void HireNewLumberjack(int costOverride) { }
    public void SpawnFromLumberjackData(List<LumberjackData> lumberjacks) => _lumberjacks.Clear();
    public void FindExistingLumberjacks() => _lumberjacks = Scene.FindAll<LumberjackController>();
}
