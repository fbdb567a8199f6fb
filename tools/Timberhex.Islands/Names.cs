/*
 * Makes island names by pairing a random first word with a last word that suits the outline. The
 * set of used names starts with those the caller has already taken and grows with each call to
 * Next, so uniqueness holds within one instance and a whole run must share it. Slug keeps no state
 * and turns a finished name into its file form, as "Heron Stepping Stones" into
 * "heron-stepping-stones".
 */
namespace Timberhex.Islands;

/// <summary>Island names: a word of the place and a word for its outline, never the same name twice.</summary>
internal sealed class Names
{
    private static readonly string[] Firsts =
    [
        "Heron", "Fox", "Otter", "Amber", "Misty", "Cedar", "Willow", "Gull", "Raven", "Puffin", "Lark", "Bramble",
        "Thistle", "Copper", "Silver", "Elk", "Hare", "Wren", "Osprey", "Seal", "Kestrel", "Moss", "Fern", "Pebble",
        "Driftwood", "Salt", "Tern", "Badger", "Finch", "Juniper", "Hazel", "Rowan", "Clover", "Marten", "Plover",
        "Curlew", "Sorrel", "Saffron", "Bracken", "Linnet", "Starling", "Marigold", "Tansy", "Sandpiper", "Crane",
        "Ember", "Frost", "Dune", "Coral", "Sunset", "Mallow", "Briar", "Lantern", "Honey", "Storm", "Beacon",
    ];

    /// <summary>
    /// Next looks its kind up here without a fallback, so a new ShapeKind needs an entry before it
    /// can be named.
    /// </summary>
    private static readonly Dictionary<ShapeKind, string[]> Lasts = new()
    {
        [ShapeKind.Bay] = ["Bay", "Cove", "Haven"],
        [ShapeKind.Peninsula] = ["Point", "Head", "Spit"],
        [ShapeKind.Lake] = ["Mere", "Tarn", "Lake"],
        [ShapeKind.Twins] = ["Twins", "Sisters", "Pair"],
        [ShapeKind.Triplets] = ["Isles", "Trio", "Stepping Stones"],
        [ShapeKind.Long] = ["Reach", "Strand", "Ridge"],
        [ShapeKind.Ring] = ["Atoll", "Ring", "Lagoon"],
        [ShapeKind.Horseshoe] = ["Horseshoe", "Crook", "Harbour"],
        [ShapeKind.Inlet] = ["Firth", "Inlet", "Fjord"],
        [ShapeKind.Star] = ["Cross", "Star", "Fingers"],
        [ShapeKind.Bean] = ["Knoll", "Hollow", "Bean"],
        [ShapeKind.Chain] = ["Chain", "Steps", "Keys"],
    };

    private readonly HashSet<string> _used = [];
    /// <summary>
    /// The caller's generator, not a copy: each name drawn moves its sequence on.
    /// </summary>
    private readonly Random _random;

    public Names(Random random, IEnumerable<string> taken)
    {
        _random = random;
        foreach (var name in taken) _used.Add(name);
    }

    public string Next(ShapeKind kind)
    {
        var lasts = Lasts[kind];
        while (true)
        {
            var name = Firsts[_random.Next(Firsts.Length)] + " " + lasts[_random.Next(lasts.Length)];
            // Add returns false for a name already in the set, and the loop draws again. With 56
            // first words and three last words a kind has 168 names, and one must still be free.
            if (_used.Add(name)) return name;
        }
    }

    /// <summary>A name as a file name: lower case, words joined by dashes.</summary>
    public static string Slug(string name) => name.ToLowerInvariant().Replace(' ', '-');
}
