using System.Text.Json;

namespace Timberhex.Platform.Saving;

/// <summary>The JSON settings of the save file, built once and frozen.</summary>
internal static class SaveJson
{
    /// <summary>Deep enough for any record the game keeps, shallow enough that a hostile file cannot exhaust the stack.</summary>
    public const int MaxDepth = 64;

    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// For the whole file: one member nested absurdly deep must cost only that member, so the file is parsed
    /// without a depth bound (the parse keeps its own stack, and the file's size bounds it) and each member is
    /// then held to <see cref="MaxDepth"/>.
    /// </summary>
    public static readonly JsonDocumentOptions FileOptions = new() { MaxDepth = int.MaxValue };

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            // Records are plain classes with public fields named as they appear in the file.
            IncludeFields = true,
            MaxDepth = MaxDepth,
            // A null where the record's field says it cannot be null is a broken record, not a value.
            RespectNullableAnnotations = true,
        };
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new FiniteSingleJsonConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
