/*
 * Checks how player settings are written to and read from their file, above all when its content
 * is damaged or something else stands in its place. Most tests put a file into a fresh temporary
 * folder, load it, and compare both the settings and the lines in a DebugLog. Loading must not
 * throw: a value that cannot be used falls back to its default while valid ones beside it are
 * kept. The log is part of the contract, silent for a good or missing file and one line for a
 * spoiled one.
 */
using System.Diagnostics;
using Timberhex.Desktop.Settings;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Tests;

public sealed class SettingsFileTests
{
    /// <summary>
    /// The settings written and read back, compared by value. The negative window position is
    /// deliberate test data: a window may stand left of the main screen, and the sign must survive.
    /// </summary>
    private static readonly PlayerSettings Chosen = new()
    {
        SoundOn = false,
        Volume = 0.35f,
        Fullscreen = true,
        WindowSize = new ScreenSize(720, 1280),
        WindowPlace = new WindowPlace(-300, 40),
        InterfaceScalePercent = 150,
        ColourBlindPalette = true,
        ReducedMotion = true,
        Keys = "hire=B;cursorUp=Up,I",
    };

    [Fact]
    public void Settings_written_are_read_back_as_they_were_and_no_temporary_file_is_left()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();

        Assert.True(SettingsFile.Save(folder.Path, Chosen, log));
        Assert.Equal(Chosen, SettingsFile.Load(folder.Path, log));
        // The folder's whole listing is compared, so a leftover file of whatever name fails the
        // test.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void No_file_gives_the_defaults_without_a_word()
    {
        using var folder = new TempFolder();
        var log = new DebugLog();
        Assert.Equal(PlayerSettings.Default, SettingsFile.Load(folder.Path, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row is a reason, the file's content and the settings expected from it. Members before a
    /// cut are kept, but a number that runs into the end is not: in "windowWidth": 40 more digits
    /// might have followed. Width and height count as a pair, and so do X and Y: a height of 700
    /// beside a width of 0 gives the default size, and a Y of 3 beside an X of 10.5 gives the
    /// default place.
    /// </summary>
    public static TheoryData<string, string, PlayerSettings> Hostile => new()
    {
        { "truncated", """{"soundOn": false, "volume": 0.5, "fullscr""", PlayerSettings.Default with { SoundOn = false, Volume = 0.5f } },
        { "cut inside a value", """{"fullscreen": true, "windowWidth": 40""", PlayerSettings.Default with { Fullscreen = true } },
        { "wrong types", """{"soundOn": "no", "volume": "loud", "fullscreen": 1, "windowWidth": "540", "windowHeight": 960, "windowX": true, "windowY": 3}""", PlayerSettings.Default },
        { "huge numbers", """{"volume": 1e308, "windowWidth": 99999999999, "windowHeight": 1e400, "windowX": -1e20, "windowY": 5, "soundOn": true}""", PlayerSettings.Default },
        { "out of range", """{"volume": -0.5, "windowWidth": 0, "windowHeight": 700, "windowX": 10.5, "windowY": 3}""", PlayerSettings.Default },
        { "valid kept beside the bad", """{"soundOn": false, "windowWidth": {"w": 1}, "windowHeight": 700, "fullscreen": true, "windowX": 12, "windowY": 34}""",
            PlayerSettings.Default with { SoundOn = false, Fullscreen = true, WindowPlace = new WindowPlace(12, 34) } },
        { "not an object", "[true, 0.5]", PlayerSettings.Default },
        { "empty", "", PlayerSettings.Default },
        { "not JSON", "\u0001\u0002garbage{{", PlayerSettings.Default },
        { "access options out of range or of the wrong type", """{"interfaceScale": 500, "colourBlindPalette": "yes", "reducedMotion": 1, "keys": 7}""", PlayerSettings.Default },
        { "access options kept beside a bad one", """{"interfaceScale": 62.5, "colourBlindPalette": true, "reducedMotion": true, "keys": "hire=B"}""",
            PlayerSettings.Default with { ColourBlindPalette = true, ReducedMotion = true, Keys = "hire=B" } },
        { "a key line longer than any", "{\"interfaceScale\": 125, \"keys\": \"" + new string('x', SettingsFile.MaxKeysLength + 1) + "\"}", PlayerSettings.Default with { InterfaceScalePercent = 125 } },
        { "nested too deep", "{\"soundOn\": false, \"x\": " + new string('[', 5000) + "}", PlayerSettings.Default with { SoundOn = false } },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_gives_the_defaults_for_what_it_spoils_keeps_what_is_valid_and_says_so_in_one_line(string why, string content, PlayerSettings expected)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, SettingsFile.FileName), content);
        var log = new DebugLog();

        var settings = SettingsFile.Load(folder.Path, log);

        Assert.True(expected == settings, $"{why}: read {settings}");
        // One line however much is wrong: the "wrong types" row spoils five members and still
        // gives a single warning.
        var line = Assert.Single(log.Lines);
        Assert.Contains(SettingsFile.FileName, line);
        Assert.Equal(1, log.WarningCount);
    }

    public static TheoryData<string, byte[]> BadNames() => new()
    {
        { "a lone surrogate escape", """{"\ud800x": 1, "soundOn": false, "volume": 0.5}"""u8.ToArray() },
        { "a byte that is not UTF-8", [.. "{\"a"u8, 0xC3, .. "\": 1, \"soundOn\": false, \"volume\": 0.5}"u8] },
        { "a lone surrogate as the last member", """{"soundOn": false, "volume": 0.5, "\udc00": true}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_member_whose_name_is_not_valid_text_is_skipped_with_a_line_and_the_rest_is_read(string why, byte[] content)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Path, SettingsFile.FileName), content);
        var log = new DebugLog();

        var settings = SettingsFile.Load(folder.Path, log);

        Assert.True(PlayerSettings.Default with { SoundOn = false, Volume = 0.5f } == settings, $"{why}: read {settings}");
        // The bad name costs one line and nothing else; soundOn and volume are read whether they
        // come before or after it.
        Assert.Contains("not valid text", Assert.Single(log.Lines));
    }

    /// <summary>
    /// The row without a byte order mark makes the loader recognise UTF-16 from the content alone.
    /// All four must load without a warning, since nothing in them is damaged.
    /// </summary>
    [Theory]
    [InlineData("utf-16", true)]
    [InlineData("utf-16", false)]
    [InlineData("utf-16BE", true)]
    [InlineData("utf-32", true)]
    public void A_settings_file_an_editor_wrote_again_as_UTF16_or_UTF32_reads_whole(string encoding, bool byteOrderMark)
    {
        using var folder = new TempFolder();
        var text = System.Text.Encoding.UTF8.GetString(SettingsFile.ToJson(Chosen));
        var wide = System.Text.Encoding.GetEncoding(encoding);
        // GetBytes does not write a byte order mark, so the preamble is put in front by hand where
        // the case wants one.
        byte[] bytes = byteOrderMark ? [.. wide.GetPreamble(), .. wide.GetBytes(text)] : wide.GetBytes(text);
        File.WriteAllBytes(Path.Combine(folder.Path, SettingsFile.FileName), bytes);
        var log = new DebugLog();

        Assert.Equal(Chosen, SettingsFile.Load(folder.Path, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_member_named_twice_counts_as_its_last_value()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, SettingsFile.FileName), """{"soundOn": true, "soundOn": false}""");
        // The first value is true and the second false, so reading false shows that the later one
        // won.
        Assert.False(SettingsFile.Load(folder.Path, new DebugLog()).SoundOn);
    }

    [Fact]
    public void A_folder_in_the_files_place_reads_as_the_defaults_and_a_write_is_refused_with_a_line_not_a_crash()
    {
        using var folder = new TempFolder();
        // A folder of that name makes both opening and replacing the file fail.
        Directory.CreateDirectory(Path.Combine(folder.Path, SettingsFile.FileName));
        var log = new DebugLog();

        Assert.Equal(PlayerSettings.Default, SettingsFile.Load(folder.Path, log));
        Assert.False(SettingsFile.Save(folder.Path, Chosen, log));
        // The log is shared by both calls: one warning for the load and one for the refused save.
        Assert.Equal(2, log.WarningCount);
    }

    [HostFact(HostNeed.Linux)]
    public async Task A_pipe_in_the_files_place_is_not_waited_on()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SettingsFile.FileName);
        using (var mkfifo = Process.Start("mkfifo", [path])) await mkfifo.WaitForExitAsync();
        var log = new DebugLog();

        // Opening a pipe for reading blocks until a writer comes, and none does here. The load
        // runs on its own task so that the wait below can turn a hang into a timeout after 10
        // seconds instead of stalling the test run.
        var read = Task.Run(() => SettingsFile.Load(folder.Path, log));

        var settings = await read.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(PlayerSettings.Default, settings);
        Assert.Equal(1, log.WarningCount);
    }
}
