/*
 * Builds random settings files, writes each one into the same temporary folder and loads it back,
 * counting every broken rule as a fault. Run drives the loop: Make returns the bytes, a
 * description for the fault text and whether the sound setting must survive, and Run checks the
 * loaded settings against that. Faults are collected and not thrown, so one bad case does not stop
 * the rest; their total is the result, 0 for a pass.
 */
using System.Text;
using Timberhex.Desktop.Settings;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Services;

namespace Timberhex.Drills;

/// <summary>
/// Settings files as a hostile hand or a broken editor leaves them: member names that are not text, sizes and
/// places at and past their limits, other encodings, cut-off ends. Reading must never throw, must keep a good
/// member that comes first, and a window size read must fit any screen once fitted.
/// </summary>
internal static class SettingsFuzz
{
    /// <summary>
    /// soundOn must stay first: Make skips index 0 when it draws further names, so no later soundOn
    /// can override the one whose survival is checked.
    /// </summary>
    private static readonly string[] Names = ["soundOn", "volume", "fullscreen", "windowWidth", "windowHeight", "windowX", "windowY", "interfaceScale", "other"];
    /// <summary>
    /// The escapes reach the file as text, each naming half a surrogate pair; the last name carries
    /// a raw NUL, which JSON forbids unescaped.
    /// </summary>
    private static readonly string[] BadNames = ["\\ud800", "\\udfff", "a\\ud800b", "\\ud83d", "x\u0000"];
    private static readonly string[] Values = ["true", "false", "null", "0", "1", "-1", "0.5", "1e308", "-1e308", "16384", "16385", "2147483648", "99999999999",
        "540", "960", "3840", "2160", "100000", "-100001", "\"tall\"", "[1,2]", "{\"w\":1}", "1.5", "NaN"];

    public static int Run(int cases, int seed, Action<string> print)
    {
        var faults = new List<string>();
        var folder = Directory.CreateTempSubdirectory("timberhex-settings-").FullName;
        try
        {
            for (var i = 0; i < cases; i++)
            {
                var random = new Random(HashCode.Combine(seed, i));
                var (bytes, what, keepsSoundOff) = Make(random);
                File.WriteAllBytes(SettingsFile.PathIn(folder), bytes);
                PlayerSettings settings;
                try { settings = SettingsFile.Load(folder, new DebugLog()); }
                catch (Exception e)
                {
                    faults.Add($"case {i} ({what}): threw {e.GetType().Name}: {e.Message}");
                    continue;
                }
                if (keepsSoundOff && settings.SoundOn) faults.Add($"case {i} ({what}): the good first member was lost");
                if (settings.WindowSize is { } size)
                {
                    if (size.Width is < 1 or > ScreenSize.MaximumSide || size.Height is < 1 or > ScreenSize.MaximumSide)
                        faults.Add($"case {i} ({what}): a window size of {size} was read");
                    var screen = (W: 320 + random.Next(4000), H: 240 + random.Next(3000));
                    var fitted = GameWindow.Fit(size, screen.W, screen.H);
                    if (fitted.Width > Math.Max(120, screen.W) || fitted.Height > Math.Max(200, screen.H))
                        faults.Add($"case {i} ({what}): {size} fitted to {fitted} on a {screen.W}x{screen.H} screen");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        foreach (var f in faults.Take(40)) print("  fault: " + f);
        print($"settings: {cases} hostile settings files, {faults.Count} faults");
        return faults.Count;
    }

    private static (byte[] Bytes, string What, bool KeepsSoundOff) Make(Random random)
    {
        var members = new List<string> { "\"soundOn\": false" };
        var badNames = 0;
        for (var n = random.Next(12); n > 0; n--)
        {
            var bad = random.Next(4) == 0;
            if (bad) badNames++;
            var name = bad ? BadNames[random.Next(BadNames.Length)] : Names[1 + random.Next(Names.Length - 1)];
            members.Add($"\"{name}\": {Values[random.Next(Values.Length)]}");
        }
        var text = "{" + string.Join(", ", members) + "}";
        var utf8 = Encoding.UTF8.GetBytes(text);
        if (random.Next(5) == 0)
        {
            // A byte that is not UTF-8, inside a name.
            var at = text.IndexOf("\"other", StringComparison.Ordinal);
            // The text is pure ASCII, so the character index is also the byte index. 0xC3 opens a
            // two-byte sequence, but the h after it cannot continue one. Re-encoding turns it into
            // U+FFFD, so only the plain UTF-8 files keep the raw byte.
            if (at > 0) utf8[at + 2] = 0xC3;
        }
        var cut = random.Next(4) == 0;
        // Drops 1 to length - 20 bytes, so a 60-byte file keeps 20 to 59; the 18-byte file with
        // only the first member drops 1.
        if (cut) utf8 = utf8[..(utf8.Length - 1 - random.Next(Math.Max(1, utf8.Length - 20)))];
        var encoding = random.Next(5);
        var bytes = encoding switch
        {
            1 => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(utf8))],
            2 => Encoding.BigEndianUnicode.GetBytes(Encoding.UTF8.GetString(utf8)),
            3 => Encoding.UTF32.GetBytes(Encoding.UTF8.GetString(utf8)),
            _ => utf8,
        };
        // The first member is whole unless the cut reached it (a cut file keeps what comes before the break).
        var keeps = utf8.Length > "{\"soundOn\": false,".Length;
        return (bytes, $"{members.Count} members, {badNames} bad names, {(cut ? "cut, " : "")}encoding {encoding}", keeps);
    }
}
