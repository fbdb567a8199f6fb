namespace Timberhex.Game.Lumberjacks;

/// <summary>A field that refers to a shared lumberjack-class value, or holds a class of its own when unbound.</summary>
internal sealed class LumberjackClassReference
{
    private LumberjackClass? _local;

    public LumberjackClassReference(LumberjackClass? local = null) => _local = local;

    public LumberjackClassReference(LumberjackClassVariable variable) => Variable = variable;

    public LumberjackClassVariable? Variable { get; private set; }
    public bool IsBound => Variable is not null;

    public LumberjackClass? Value
    {
        get => Variable is null ? _local : Variable.Value;
        set
        {
            if (Variable is null) _local = value;
            else Variable.Value = value;
        }
    }

    public void Bind(LumberjackClassVariable? variable) => Variable = variable;
}
