namespace Kavro.Protocol;

/// <summary>Where the game keeps its settings and the embedded server its database, on every machine.</summary>
public static class DataFolder
{
    public const string Name = "kavro-ludo";

    /// <summary>$XDG_DATA_HOME/kavro-ludo, else ~/.local/share/kavro-ludo on Linux; the application-data folder elsewhere.</summary>
    public static string Default() =>
        For(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.Create));

    internal static string For(bool linux, Func<string, string?> variable, Func<Environment.SpecialFolder, string> folder)
    {
        if (!linux) return Path.Combine(folder(Environment.SpecialFolder.ApplicationData), Name);
        var xdg = variable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, Name);
    }
}
