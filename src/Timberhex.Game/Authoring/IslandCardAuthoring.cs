using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Authoring;

/// <summary>
/// Around the start card: over it a pill with the island's name and season, under it the news of a new season
/// or a new kind of tree, on a banner shown only when there is some (clear of the HUD's buttons at the top).
/// </summary>
internal static class IslandCardAuthoring
{
    public static void Build(AuthoredScene world)
    {
        var card = world.Screens._startPanel?.Transform.Find("Card");
        if (card is null) return;
        var name = UiFactory.Rect("Island", card, new Vector2(0.5f, 1), new Vector2(0, 12), new Vector2(390, 50), new Vector2(0.5f, 0));
        UiFactory.Pill(name, 25f);
        var nameLabel = UiFactory.Fill("Name", name.Transform, new Vector2(14, 2), new Vector2(14, 2));
        var nameText = UiFactory.Label(nameLabel, "", 27f, UiFactory.Paper);
        nameText.RaycastTarget = false;

        var news = UiFactory.Rect("News", card, new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(410, 92), new Vector2(0.5f, 1));
        var banner = UiFactory.Image(news, UiFactory.Accent, 22f, catchesPointer: false);
        banner.OutlineColor = Color.FromHex("#8A5A00");
        banner.OutlineWidth = 3f;
        var newsLabel = UiFactory.Fill("Text", news.Transform, new Vector2(14, 6), new Vector2(14, 6));
        var newsText = UiFactory.Label(newsLabel, "", 27f, UiFactory.Ink);
        newsText.RaycastTarget = false;
        news.SceneObject.SetActive(false);

        var islandCard = world.Screens.SceneObject.AddComponent<IslandCard>();
        islandCard._nameText = nameText;
        islandCard._newsPanel = news.SceneObject;
        islandCard._newsText = newsText;
    }
}
