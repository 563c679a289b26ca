
namespace TidyHouse.Game.Navigation;

/// <summary>The addresses a scene's buttons lead to. A scene gives a web or store address as it stands, or
/// the path of a page shipped with the game, from the scenes folder (<c>about/index.html</c>): that page is
/// opened from the copy beside the program, so it reads offline.</summary>
public static class GameLinks
{
    /// <summary>The address to hand to the opener for a scene's link; empty for an empty link.</summary>
    public static string AddressOf(Engine engine, string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return "";
        if (link.Contains("://", StringComparison.Ordinal) || link.StartsWith("market:", StringComparison.OrdinalIgnoreCase)) return link;
        if (engine.Scenes.Source?.Folder is not { } folder) return link;
        return new Uri(Path.GetFullPath(Path.Combine(folder, link))).AbsoluteUri;
    }

    /// <summary>Opens the address after the grown-up check was answered; when the computer cannot open it,
    /// the check's card says so in one line. <paramref name="opened"/> runs only once the opener reported
    /// success.</summary>
    public static void Open(Engine engine, GrownUpCheck check, string address, Action? opened = null) =>
        engine.Platform.OpenUrl(address, ok =>
        {
            if (ok) opened?.Invoke();
            else check.TellCouldNotOpen();
        });
}
