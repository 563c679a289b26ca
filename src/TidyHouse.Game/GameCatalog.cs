using System.Reflection;

namespace TidyHouse.Game;

/// <summary>A family of scene classes served by one configurable behaviour: it registers each member under
/// its own class name.</summary>
public interface IBehaviourFamily
{
    static abstract void Register(BehaviourCatalog catalog);
}

/// <summary>Every behaviour class of the game, by the class names that the scene files use.</summary>
public static class GameCatalog
{
    public static BehaviourCatalog Create()
    {
        var catalog = new BehaviourCatalog();
        var assembly = typeof(GameCatalog).Assembly;
        catalog.RegisterAll(assembly);
        foreach (var family in assembly.GetTypes().Where(t => !t.IsAbstract && !t.IsInterface && typeof(IBehaviourFamily).IsAssignableFrom(t)))
        {
            var register = family.GetMethod(nameof(IBehaviourFamily.Register), BindingFlags.Public | BindingFlags.Static)!;
            register.Invoke(null, [catalog]);
        }
        return catalog;
    }
}
