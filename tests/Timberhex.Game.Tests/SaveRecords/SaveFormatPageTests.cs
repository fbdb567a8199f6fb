/*
 * Keeps the tables in docs/save-format.md equal to what SaveFormat declares. One test builds the
 * tables from the keys and records, puts them between the page's two marks and either compares the
 * result with the page or, when the environment variable is set, writes it. The other checks that
 * the declared list of records is complete, by walking from the keys through each field that holds
 * entries.
 */
using System.Text;
using Timberhex.Game.SaveRecords;

namespace Timberhex.Game.Tests.SaveRecords;

/// <summary>
/// The format page's tables of keys and record fields are the format as the game reads and writes it: written
/// from <see cref="SaveFormat"/>, between two marks in docs/save-format.md. When the format changes, write them
/// again with TIMBERHEX_WRITE_SAVE_FORMAT_PAGE=1 and tell in the page's words what the change means.
/// </summary>
public sealed class SaveFormatPageTests
{
    /// <summary>
    /// Both marks are searched for as exact text, so a change to either has to be made in the page
    /// as well.
    /// </summary>
    private const string Begin = "<!-- The tables below are written from SaveFormat by SaveFormatPageTests: edit the format there. -->";
    private const string End = "<!-- End of the tables written from SaveFormat. -->";

    [Fact]
    public void The_format_page_lists_every_key_and_record_field_as_the_game_reads_and_writes_them()
    {
        var path = Path.Combine(Repository.Root, "docs", "save-format.md");
        var page = File.ReadAllText(path);
        var begin = page.IndexOf(Begin, StringComparison.Ordinal);
        var end = page.IndexOf(End, StringComparison.Ordinal);
        // The second condition also catches a missing end mark, whose index is -1.
        Assert.True(begin >= 0 && end > begin, $"{path} has lost the marks around its tables");
        var tables = Tables();
        // All text outside the marks is copied from the page itself, so the comparison can fail
        // only on what stands between them.
        var written = page[..(begin + Begin.Length)] + "\n\n" + tables + "\n" + page[end..];
        // When writing, nothing is compared, so the test passes whatever the page held before.
        if (Environment.GetEnvironmentVariable("TIMBERHEX_WRITE_SAVE_FORMAT_PAGE") == "1") File.WriteAllText(path, written);
        else Assert.True(page == written, $"The tables of {path} are not the format's; they should read:\n{tables}");
    }

    [Fact]
    public void Every_record_a_key_holds_is_listed_and_no_field_is_named_twice_in_a_record()
    {
        var reached = new HashSet<IRecordSchema>();
        void Walk(IRecordSchema record)
        {
            // Add returns false for a record already seen, which ends the walk for records that
            // are shared or contain themselves.
            if (!reached.Add(record)) return;
            Assert.Equal(record.Fields.Count, record.Fields.Select(f => f.Name).Distinct().Count());
            foreach (var field in record.Fields)
                if (field.Entries is { } entries) Walk(entries);
        }
        foreach (var key in SaveFormat.Keys)
            if (key.Record is { } record) Walk(record);
        // Compared in sorted order, since the walk meets records in an order of its own. This
        // fails both for a reachable record that is not listed and for a listed one that no key
        // leads to.
        Assert.Equal(reached.Select(r => r.TypeName).Order(), SaveFormat.Records.Select(r => r.TypeName).Order());
        Assert.Equal(SaveFormat.Keys.Count, SaveFormat.Keys.Select(k => k.Name).Distinct().Count());
    }

    private static string Tables()
    {
        var s = new StringBuilder();
        s.Append("### Keys\n\n| Key | Value | When absent or unusable | Meaning |\n|---|---|---|---|\n");
        foreach (var key in SaveFormat.Keys) s.Append($"| `{key.Name}` | {key.Type} | {key.Default} | {key.Meaning} |\n");
        foreach (var record in SaveFormat.Records)
        {
            s.Append($"\n### `{record.TypeName}`\n\n| Field | Type | When absent or unusable | Meaning |\n|---|---|---|---|\n");
            foreach (var field in record.Fields) s.Append($"| `{field.Name}` | {field.Type} | {field.Default} | {field.Meaning} |\n");
        }
        return s.ToString();
    }
}
