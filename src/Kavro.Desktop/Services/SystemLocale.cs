using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

/// <summary>
/// The system's language for the game's first start. The window runs without ICU, so its UI culture is
/// the invariant one: on Windows the user's locale comes from the system itself; elsewhere the locale
/// variables say it (read by the game).
/// </summary>
public static class SystemLocale
{
    public static string? Language()
    {
        if (!OperatingSystem.IsWindows()) return null;
        var buffer = new StringBuilder(85);
        var name = GetUserDefaultLocaleName(buffer, buffer.Capacity) > 0 ? buffer.ToString() : "";
        return name.Length == 0 ? null : LanguageSettings.FromSystem(v => v == "LANG" ? name : null, CultureInfo.InvariantCulture);
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName(StringBuilder name, int length);
}
