/*
 * Tests that the tuning data is read from the shipped files, that a fault in it is refused with a
 * GameDataException, and that changed values reach the built game. Faults in a file's text go
 * through With, which swaps one passage and hands all the texts to GameData.FromTexts. Faults of
 * the file itself need a real folder, so those tests copy the shipped files to a temporary one and
 * call GameData.Load. The last tests change the loaded records with "with" expressions and pass
 * them to GameBootstrap.Create, where data meets what the game builds.
 */
using Timberhex.Game.Contracts;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Session;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Authoring;

/// <summary>The tuned values come from the shipped data files, and a broken file stops the start with one clear line.</summary>
public sealed class GameDataTests
{
    private static string Shipped(string file) => File.ReadAllText(Path.Combine(GameData.ShippedFolder, file));

    /// <summary>The shipped files with the first match of a pattern replaced in one of them.</summary>
    private static GameData With(string file, string pattern, string replace)
    {
        // The pattern has to match first: a replacement that found nothing would leave the shipped
        // text whole, and a case would then be testing unbroken data.
        var text = Shipped(file);
        var regex = new System.Text.RegularExpressions.Regex(pattern);
        Assert.Matches(regex, text);
        // The count of 1 limits the change to the first match, which is why the expected messages
        // can name an exact index such as classes[0]. Every other file is served as shipped, so
        // the altered passage is the only difference.
        return GameData.FromTexts(name => name == file ? regex.Replace(text, replace, 1) : Shipped(name));
    }

    /// <summary>
    /// The find column is a regular expression, so literal braces and brackets are escaped. Where
    /// it matches decides the index in the message: any number after timeBetweenHits hits
    /// classes[0], while the literal 0.95 first occurs in classes[1]. The values 0.0499 and 60.0001
    /// lie just outside the range 0.05 to 60, whose ends are tested as accepted further down.
    /// </summary>
    [Theory]
    [InlineData("classes.json", "\"hitRange\": 2.2", "\"hitRange\": -1", "classes.json: classes[2].hitRange: is -1; must be above 0 and at most 50")]
    [InlineData("classes.json", "\"timeBetweenHits\": [0-9.]+", "\"timeBetweenHits\": 0.0499", "classes.json: classes[0].timeBetweenHits: is 0.0499; must be from 0.05 to 60")]
    [InlineData("classes.json", "\"timeBetweenHits\": [0-9.]+", "\"timeBetweenHits\": 60.0001", "classes.json: classes[0].timeBetweenHits: is 60.0001; must be from 0.05 to 60")]
    [InlineData("classes.json", "\"maxCapacity\": 6 }", "\"maxCapacity\": 6.5 }", "classes.json: classes[0].maxCapacity: must be a whole number")]
    [InlineData("classes.json", "\"timeBetweenHits\": 0.95,", "\"timeBetweenHits\": 0.95, \"hitrange\": 2,", "classes.json: classes[1].hitrange: unknown field (known: name, damagePerHit, treesPerHit, hitRange, timeBetweenHits, maxCapacity)")]
    [InlineData("classes.json", "\"name\": \"Forester\"", "\"name\": \"Sprout\"", "classes.json: classes[2].name: \"Sprout\" is named twice")]
    [InlineData("hire.json", "\\{ \"level\": 3, \"price\": 25 \\}", "{ \"level\": 2, \"price\": 25 }", "hire.json: prices[2].level: is 2; must be above the level before it (2)")]
    [InlineData("hire.json", "\\{ \"level\": 3, \"price\": 25 \\}", "{ \"level\": 3, \"price\": 5 }", "hire.json: prices[2].price: is 5; a later hire never costs less than the one before it (15)")]
    [InlineData("trees.json", "\"name\": \"Oak\", \"health\": 180", "\"name\": \"Oak\", \"health\": \"lots\"", "trees.json: kinds[1].health: must be a whole number")]
    [InlineData("trees.json", "\\{ \"threshold\": 90, \"logs\": 1 \\}", "{ \"threshold\": 900, \"logs\": 1 }", "trees.json: kinds[0].parts[0].threshold: is 900; must be from 0 to 119")]
    [InlineData("levels.json", "\"tree\": \"Oak\"", "\"tree\": \"Cactus\"", "levels.json: collections[1].levels[0].trees[1].tree: \"Cactus\" is not a tree kind of trees.json (Pine, Oak, Old Tree, Birch, Maple, Fir, Palm, Redwood, Baobab)")]
    [InlineData("levels.json", "\"density\": [0-9.]+", "\"density\": 1.6", "levels.json: collections[1].levels[0].density: is 1.6; must be from 0 to 1")]
    [InlineData("levels.json", "\"halfX\": [0-9.]+,", "", "levels.json: collections[0].levels[0].layout.halfX: missing")]
    [InlineData("tutorial.json", "\"merge\": \"[^\"]*\"", "\"merge\": 3", "tutorial.json: merge: must be a text")]
    [InlineData("tutorial.json", "\"hire\":", "\"hire\" ", "tutorial.json: line 3, column 11: not valid JSON")]
    [InlineData("upgrades.json", "\"key\": \"axeLevel\"", "\"key\": \"totalMoney\"", "upgrades.json: upgrades[1].key: \"totalMoney\" is a key the game saves its own state under")]
    [InlineData("upgrades.json", "\"key\": \"axeLevel\"", "\"key\": \"logValueLevel\"", "upgrades.json: upgrades[1].key: \"logValueLevel\" is named twice")]
    [InlineData("upgrades.json", "\"effect\": \"chopStrength\"", "\"effect\": \"luck\"", "upgrades.json: upgrades[1].effect: \"luck\" is not an effect (logValue, chopStrength, recruitClass)")]
    [InlineData("upgrades.json", "\\{ \"level\": 5, \"value\": 4 \\}", "{ \"level\": 5, \"value\": 7 }", "upgrades.json: upgrades[2].values[1].value: is 7; must be from 0 to 6")]
    [InlineData("upgrades.json", "\\{ \"level\": 5, \"price\": 400 \\}", "{ \"level\": 5, \"price\": 40 }", "upgrades.json: upgrades[0].prices[1].price: is less than the price before it")]
    [InlineData("upgrades.json", "\"values\": \\[ \\{ \"level\": 1, \"value\": 1 \\}", "\"values\": [ { \"level\": 2, \"value\": 1 }", "upgrades.json: upgrades[0].values[0].level: is 2; the curve starts at level 1")]
    public void A_broken_data_file_is_named_with_its_field_in_one_line(string file, string find, string replace, string expected)
    {
        var e = Assert.Throws<GameDataException>(() => With(file, find, replace));
        // The whole message is compared, so rewording a check or reordering entries in a shipped
        // file means updating the rows above.
        Assert.Equal(expected, e.Message);
        Assert.Equal(file, e.File);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The ends of the range belong to it. 0.05 and 5e-2 are the same number in two JSON spellings,
    /// and 60 is the upper end.
    /// </summary>
    [Theory]
    [InlineData("0.05")]
    [InlineData("5e-2")]
    [InlineData("60")]
    public void A_value_on_the_edge_of_its_range_is_taken(string value)
    {
        var data = With("classes.json", "\"timeBetweenHits\": [0-9.]+", $"\"timeBetweenHits\": {value}");
        // The invariant culture keeps the point a decimal point on any machine. The comparison is
        // exact, without tolerance, and looks at class 0 because With changed the first match
        // only.
        Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), data.Classes[0].Stats.timeBetweenHits);
    }

    [Fact]
    public void A_catalogue_without_a_looping_level_is_refused()
    {
        // The pattern spans name and flag so that the flag of Islands is the one switched off. The
        // test relies on no other shipped collection looping; if one did, the catalogue would
        // still be valid and nothing would be thrown.
        var e = Assert.Throws<GameDataException>(() => With("levels.json", "\"name\": \"Islands\", \"loop\": true", "\"name\": \"Islands\", \"loop\": false"));
        Assert.StartsWith("levels.json: collections: none loops", e.Message);
    }

    [Fact]
    public void A_missing_data_file_is_named()
    {
        // A copy is used because the test deletes a file, and the shipped folder is shared with
        // the other tests.
        var folder = Directory.CreateTempSubdirectory("timberhex-data-").FullName;
        try
        {
            // GetFiles takes the top level only, so subfolders are not copied; the test relies on
            // the fault in hire.json being the one reported.
            foreach (var file in Directory.GetFiles(GameData.ShippedFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            File.Delete(Path.Combine(folder, GameData.HireFile));
            var e = Assert.Throws<GameDataException>(() => GameData.Load(folder));
            // Only the start is compared, since the temporary folder has a different name on each
            // run.
            Assert.StartsWith("hire.json: cannot be read from ", e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to an endless device")]
    [InlineData("too large")]
    public void A_data_file_that_is_not_a_regular_file_of_a_sensible_size_is_named_not_waited_on(string what)
    {
        // Elsewhere the test returns early and so counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return; // pipes and devices in the file system: Linux here
        var folder = Directory.CreateTempSubdirectory("timberhex-data-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(GameData.ShippedFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            var hire = Path.Combine(folder, GameData.HireFile);
            // The copied file must go first: neither mkfifo nor CreateSymbolicLink replaces a path
            // that already exists.
            File.Delete(hire);
            switch (what)
            {
                case "a pipe":
                    // Opening a pipe for reading blocks until somebody opens it for writing, which
                    // nobody does here, so a loader that simply opened it would hang. Waiting for
                    // mkfifo to exit makes sure the pipe is there before the load.
                    using (var p = System.Diagnostics.Process.Start("mkfifo", [hire])!) p.WaitForExit();
                    break;
                // Reading /dev/zero never reaches an end, so a loader that read to the end would
                // not finish.
                case "a link to an endless device": File.CreateSymbolicLink(hire, "/dev/zero"); break;
                default:
                    // One byte over the limit is the smallest size to be refused. SetLength gives
                    // the file that size without writing the content, and the using closes it
                    // before the load opens it.
                    using (var f = File.Create(hire)) f.SetLength(GameData.MaxFileBytes + 1);
                    break;
            }
            var e = Assert.Throws<GameDataException>(() => GameData.Load(folder));
            Assert.StartsWith("hire.json: cannot be read from ", e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Each file here is valid by itself, so loading accepts it; the mismatch shows only when
    /// GameBootstrap.Create compares the data with the models the game builds.
    /// </summary>
    [Fact]
    public void Data_that_does_not_fit_what_the_code_builds_stops_the_start()
    {
        var data = GameData.LoadShipped();
        // The "with" expression makes a changed copy and leaves data as loaded, so the second half
        // below starts again from all 7 classes.
        var fewer = data with { Classes = data.Classes.Take(6).ToList() };
        var e = Assert.Throws<GameDataException>(() => GameBootstrap.Create(new Scene(), new GameOptions { Data = fewer }));
        Assert.Equal("classes.json: classes: has 6 classes; the game draws 7", e.Message);

        var kinds = data.Trees.Kinds.ToList();
        // Kind 1 is the Oak, cut from 4 parts to 3. The edit goes into the list made by ToList,
        // not into the loaded one.
        kinds[1] = kinds[1] with { Parts = kinds[1].Parts.Take(3).ToList() };
        e = Assert.Throws<GameDataException>(() => GameBootstrap.Create(new Scene(), new GameOptions { Data = data with { Trees = data.Trees with { Kinds = kinds } } }));
        Assert.Equal("trees.json: kinds[1].parts: has 3 parts; Oak is built of 4", e.Message);
    }

    [Fact]
    public void The_game_plays_with_the_tuned_values()
    {
        var data = GameData.LoadShipped();
        var classes = data.Classes.ToList();
        // The first class normally carries 6, so a 3 in the built world can only have come from
        // the data passed in.
        classes[0] = classes[0] with { Name = "Twig", Stats = classes[0].Stats with { maxCapacity = 3 } };
        var kinds = data.Trees.Kinds.ToList();
        kinds[0] = kinds[0] with { Health = 77 };
        var tuned = data with
        {
            Classes = classes,
            Trees = data.Trees with { Kinds = kinds },
            Hire = data.Hire with { Name = "RECRUIT" },
            Tutorial = data.Tutorial with { Hire = "Press it" },
        };

        var session = GameBootstrap.Create(new Scene(), new GameOptions { Data = tuned });
        var world = session.World;
        Assert.Equal("Twig", world.LumberjackClasses[0].name);
        Assert.Equal(3, world.LumberjackClasses[0].stats.maxCapacity);
        // The last class was not touched, so its stats must arrive unchanged, which also shows
        // that the classes keep their order.
        Assert.Equal(classes[6].Stats, world.LumberjackClasses[6].stats);
        // Health is read from a tree placed in the scene, not from the record, so the value has to
        // survive the way through the template.
        Assert.Equal(77, world.TreeKinds[0].Template.Instantiate(world.Scene, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null, placeInWorld: true).GetComponent<DestructableTree>()!.Health);
        Assert.Equal("RECRUIT", world.Scene.FindFirst<UpgradeView>()!.upgrade!.Name);
        var catalogue = world.LevelCollections;
        // The tuples are compared in sequence, so a lost, added or reordered collection fails as
        // well as a wrong name, loop flag or level count.
        Assert.Equal(data.Catalogue.Select(c => (c.Name, c.Loop, c.Levels.Count)), catalogue.Select(c => (c.levelListName, c.loop, c.levels.Count)));
        var generated = data.Catalogue[1].Levels[0];
        Assert.Equal(generated.Radius, catalogue[1].levels[0].levelRadius);
        // The data names a tree by text while the built level holds a prefab; comparing through
        // TreeName shows that each name was resolved to the right kind with its share.
        Assert.Equal(generated.Trees.Select(t => (t.Tree, t.Share)), catalogue[1].levels[0].treeProportions.Select(p => (p.treePrefab.TreeName, p.proportion)));
    }
}
