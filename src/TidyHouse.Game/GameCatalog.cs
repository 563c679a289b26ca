using TidyHouse.Platform;

namespace TidyHouse.Game;

/// <summary>Every behaviour class of the game, by the class names that the scene files use.</summary>
public static class GameCatalog
{
    public static BehaviourCatalog Create()
    {
        var catalog = new BehaviourCatalog();
        catalog.RegisterAll(typeof(GameCatalog).Assembly);
        return catalog;
    }
}
