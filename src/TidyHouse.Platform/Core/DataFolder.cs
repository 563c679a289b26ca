namespace TidyHouse.Platform.Core;

/// <summary>The user's data folder, where the log, the store, the analytics file and the lock of the copy playing live:
/// <c>$XDG_DATA_HOME/tidy-house</c>, else <c>~/.local/share/tidy-house</c>; on Windows
/// <c>%LOCALAPPDATA%\tidy-house</c>, on macOS <c>~/Library/Application Support/tidy-house</c>. An explicit
/// folder (the --data-dir option) or <c>TIDYHOUSE_DATA_DIR</c> overrides it.</summary>
public static class DataFolder
{
    public static string Resolve(string? explicitFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable("TIDYHOUSE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Known(Environment.SpecialFolder.LocalApplicationData), "tidy-house");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Known(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "tidy-house");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tidy-house");
        return Path.Combine(Known(Environment.SpecialFolder.UserProfile), ".local", "share", "tidy-house");
    }

    /// <summary>The system's folder, whether it exists or not: asked to check, .NET answers "" for one that
    /// does not exist, and the data folder would then be made in whatever folder the game was started in.</summary>
    static string Known(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
}
