using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>The kinds of field a saved record can have, each with its own reading rules.</summary>
internal static class RecordFields
{
    /// <summary>A whole number; absent it is <paramref name="absent"/>, outside [<paramref name="min"/>, <paramref name="max"/>] or of another type as <paramref name="unusable"/> says.</summary>
    /// <remarks>A <paramref name="required"/> one missing or unusable drops the entry instead.</remarks>
    public static RecordField<T> Int<T>(string name, Func<T, int> get, Action<T, int> set, int absent, string meaning,
        int min = int.MinValue, int max = int.MaxValue, WhenUnusable unusable = WhenUnusable.UseDefault, bool required = false) where T : class =>
        new IntField<T>(name, get, set, absent, min, max, unusable, required, meaning);

    /// <summary>A finite number in [<paramref name="min"/>, <paramref name="max"/>]; anything else is <paramref name="absent"/>, or the nearest in range as <paramref name="unusable"/> says.</summary>
    /// <remarks>A <paramref name="required"/> one missing or unusable drops the entry instead.</remarks>
    public static RecordField<T> Number<T>(string name, Func<T, double> get, Action<T, double> set, double absent, double min, double max, string meaning,
        WhenUnusable unusable = WhenUnusable.UseDefault, bool required = false) where T : class =>
        new NumberField<T>(name, get, set, absent, min, max, unusable, required, meaning);

    /// <summary>A whole count of 0 or more; a fraction reads as its whole part, anything else as 0.</summary>
    public static RecordField<T> Count<T>(string name, Func<T, long> get, Action<T, long> set, string meaning) where T : class =>
        new CountField<T>(name, get, set, meaning);

    /// <summary>A string; a <paramref name="required"/> one missing or unreadable drops the entry, any other is "".</summary>
    public static RecordField<T> Text<T>(string name, Func<T, string> get, Action<T, string> set, string meaning, bool required = false) where T : class =>
        new TextField<T>(name, get, set, required, meaning);

    /// <summary>A position; a <paramref name="required"/> one missing or unusable drops the entry, any other is the origin.</summary>
    public static RecordField<T> Vector<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set, string meaning, bool required = false) where T : class =>
        new VectorField<T>(name, get, set, required, meaning);

    /// <summary>A list of records of <paramref name="entries"/>, read up to <paramref name="limit"/> entries.</summary>
    public static RecordField<T> List<T, TItem>(string name, Func<T, List<TItem>> get, RecordSchema<TItem> entries, int limit, string meaning)
        where T : class where TItem : class, new() =>
        new ListField<T, TItem>(name, get, entries, limit, meaning);
}
