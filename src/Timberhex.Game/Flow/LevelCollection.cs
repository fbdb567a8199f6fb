using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Flow;

/// <summary>An ordered list of levels of the catalogue; looping collections replay after the whole catalogue.</summary>
public sealed class LevelCollection
{
    public string levelListName = "";
    public bool loop = true;
    public List<Level> levels = new();

    /// <summary>One level: a hand-made layout, or the parameters of a generated board and forest.</summary>
    public sealed class Level
    {
        public bool isTutorial;
        public bool useLevelPrefab = true;
        public Template? levelPrefab;
        public float levelRadius;
        public float treeDensity = 0.5f;
        public List<TreeProportion> treeProportions = new();
        /// <summary>The island's name, shown when it begins; empty for one that has none.</summary>
        public string islandName = "";
        /// <summary>What dresses the island without taking part in play (rocks, flowers, a jetty, birds), built on every load of it, a restored one too.</summary>
        public Template? decorPrefab;
        /// <summary>The season or place the island lies in: its colours and light, set on every load of it.</summary>
        public IslandSeason? season;
        /// <summary>The kinds of tree the catalogue grows here for the first time, announced when the island begins.</summary>
        public List<string> newKinds = new();
    }
}
