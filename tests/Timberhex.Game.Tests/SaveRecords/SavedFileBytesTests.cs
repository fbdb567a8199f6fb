using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Saving;

namespace Timberhex.Game.Tests.SaveRecords;

/// <summary>
/// The save file the game writes, byte for byte, against reference files kept beside this test: every level of
/// the catalogue's first round with a crew at work on it, and a few fuller states kept whole (a tutorial island,
/// upgrades bought, a level restored from its save and played on). The format's version member is the one thing
/// the reference files may lack: it is taken out before comparing. When the game itself changes what it saves
/// (not how), write the references again with TIMBERHEX_WRITE_SAVED_FILES=1 and look at the diff.
/// </summary>
[Collection(Flow.AloneCollection.Name)]
public sealed class SavedFileBytesTests
{
    private static readonly string Folder = Path.Combine(Repository.Root, "tests", "Timberhex.Game.Tests", "SaveRecords", "SavedFiles");
    private static readonly bool Writing = Environment.GetEnvironmentVariable("TIMBERHEX_WRITE_SAVED_FILES") == "1";
    private static readonly int LevelCount = GameData.LoadShipped().Catalogue.Sum(c => c.Levels.Count);
    // Whole files for these levels; a digest for the others.
    private static readonly int[] KeptWhole = [0, 3, 40];

    [Fact]
    public void Every_level_of_the_catalogue_and_a_few_play_states_save_the_same_bytes_as_the_reference_files()
    {
        using var folder = new TempSaveFolder();
        var digests = new StringBuilder();
        var mismatches = new List<string>();
        using (var game = new TestGame(new() { Screens = false, LevelOverride = 0, SaveFolder = folder.Path }))
        {
            game.Send(GameEvents.LoadLevel);
            game.RunUntil(GameEvents.LoadingComplete);
            for (var level = 0; level < LevelCount; level++)
            {
                if (level > 0)
                {
                    var loads = game.Count(GameEvents.LoadingComplete);
                    game.Send(GameEvents.LevelComplete);
                    game.Send(GameEvents.LoadLevel);
                    Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) > loads, 5), $"level {level} did not load");
                }
                game.Clock.Frame();
                CrewAtWork(game, level);
                var bytes = Saved(game, folder.Path);
                digests.Append(level).Append(' ').Append(Digest(bytes)).Append('\n');
                if (KeptWhole.Contains(level)) Compare($"level-{level}.json", bytes, mismatches);
                if (level == 3) BuyUpgrades(game);
            }
            game.Scene.SendApplicationQuit();
            Compare("after-the-catalogue.json", OnDisk(folder.Path), mismatches);
        }

        // Started again on the file: read, seated, restored and played on for a moment before quitting.
        using (var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path }))
        {
            again.Send(GameEvents.LoadLevel);
            again.RunUntil(GameEvents.LoadingComplete);
            again.Clock.Run(0.5);
            again.Scene.SendApplicationQuit();
            Compare("restored.json", OnDisk(folder.Path), mismatches);
        }
        Compare("levels.sha256", Encoding.UTF8.GetBytes(digests.ToString()), mismatches);
        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    /// <summary>Money to spend, two hires, logs on the first lumberjack, a tree cut half down and, now and then, a class gained.</summary>
    private static void CrewAtWork(TestGame game, int level)
    {
        game.World.TotalMoney.Value = 1000;
        for (var i = 0; i < 2; i++)
        {
            game.World.HiringHandler.HireNewLumberjack();
            game.Clock.Run(0.6);
        }
        var crew = game.World.HiringHandler.Lumberjacks;
        crew[0].LogCount = 3;
        if (level % 7 == 3) crew[^1].LevelUpClass();
        var tree = game.World.TreeSpawner.Trees.First(t => !t.IsCompletelyDestroyed);
        tree.ApplyDamage(tree.Health / 2, tree.SceneObject);
        game.Clock.Frame();
    }

    private static void BuyUpgrades(TestGame game)
    {
        var upgrades = game.World.LastingUpgrades;
        for (var i = 0; i < upgrades.Upgrades.Count; i++) Assert.True(upgrades.Buy(i), $"upgrade {i} could not be bought");
    }

    private static byte[] Saved(TestGame game, string folder)
    {
        game.World.GameManager.SaveLevelState();
        game.Scene.SaveStore.FlushNow();
        return OnDisk(folder);
    }

    private static byte[] OnDisk(string folder) => File.ReadAllBytes(Path.Combine(folder, SaveStore.FileName));

    private static readonly Regex VersionMember = new($"\\n  \"{SaveFormat.SaveVersion.Name}\": {SaveFormat.Version},|,\\n  \"{SaveFormat.SaveVersion.Name}\": {SaveFormat.Version}(?=\\n\\}})",
        RegexOptions.None, TimeSpan.FromSeconds(5));

    /// <summary>The file without its version member, which it holds once, wherever it stands among the others.</summary>
    private static byte[] WithoutVersion(byte[] file)
    {
        var text = Encoding.UTF8.GetString(file);
        Assert.True(VersionMember.Count(text) == 1, $"the file does not hold one \"{SaveFormat.SaveVersion.Name}\": {SaveFormat.Version}:\n{text[..Math.Min(text.Length, 300)]}");
        return Encoding.UTF8.GetBytes(VersionMember.Replace(text, ""));
    }

    private static string Digest(byte[] file) => Convert.ToHexStringLower(SHA256.HashData(WithoutVersion(file)));

    private static void Compare(string name, byte[] actual, List<string> mismatches)
    {
        var path = Path.Combine(Folder, name);
        var bytes = name.EndsWith(".json", StringComparison.Ordinal) ? WithoutVersion(actual) : actual;
        if (Writing)
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(path, bytes);
            return;
        }
        var expected = File.Exists(path) ? File.ReadAllBytes(path) : [];
        if (expected.AsSpan().SequenceEqual(bytes)) return;
        var written = Path.Combine(Path.GetTempPath(), "timberhex-saved-" + name);
        File.WriteAllBytes(written, bytes);
        mismatches.Add($"{name} differs from the reference (first at byte {FirstDifference(expected, bytes)}); written to {written}");
    }

    private static int FirstDifference(byte[] a, byte[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        return n;
    }
}
