using System.Diagnostics;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Desktop.Services;

/// <summary>The desktop's platform services for the game.</summary>
public static class DesktopServices
{
    /// <summary>Fills the options with the data folder, the server and the desktop's own services.</summary>
    /// <param name="own">The game's own server of the data folder, which a dropped room connection asks to be found or started again.</param>
    public static GameOptions Apply(GameOptions options, string dataFolder, string serverUrl, Action<string> log, EmbeddedServer? own = null)
    {
        options.DataFolder = dataFolder;
        options.ServerUrl = serverUrl;
        options.Browser ??= new SystemBrowser(log);
        options.Share ??= new ClipboardShare();
        options.Clipboard ??= new SystemClipboard();
        options.Secrets ??= SecretToolStore.TryCreate(log) ?? (ISecretStore)new FileSecretStore(dataFolder, log);
        options.Log ??= log;
        options.Rooms ??= app => new Kavro.RoomClient.SignalRRoomService(serverUrl, app.Post, log,
            () => app.TryGet<Kavro.Game.Account.DeviceKey>()?.Value,
            own is { Local: true } ? url => own.RecoverAsync(url) : null);
        return options;
    }
}

/// <summary>Opens http and https pages with the desktop's own opener; nothing else is handed over.</summary>
public sealed class SystemBrowser(Action<string> log) : IBrowser
{
    /// <summary>An opener still running after this long has handed the page to a browser that stays open.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);

    /// <summary>The opener program; tests point it elsewhere.</summary>
    public string Opener { get; init; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void Open(string url) => _ = TryOpen(url);

    public async Task<bool> TryOpen(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            log($"browser: refused to open '{url}'");
            return false;
        }
        try
        {
            if (OperatingSystem.IsWindows())
            {
                using var shell = Process.Start(new ProcessStartInfo(u.AbsoluteUri) { UseShellExecute = true });
                log($"browser: {u.AbsoluteUri}");
                return true;
            }
            // The address is one argument, never a command line; the opener's chatter stays out of ours.
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(u.AbsoluteUri);
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // xdg-open answers at once when it finds no browser (exit 3 or 4).
            using var wait = new CancellationTokenSource(Settle);
            try { await p.WaitForExitAsync(wait.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            var opened = !p.HasExited || p.ExitCode == 0;
            log(opened ? $"browser: {u.AbsoluteUri}" : $"browser: no browser opened {u.AbsoluteUri} ({Opener} exited with {p.ExitCode})");
            return opened;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"browser: no system browser to open {u.AbsoluteUri} ({e.GetType().Name})");
            return false;
        }
    }
}

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class SystemClipboard : IClipboard
{
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}

/// <summary>On the desktop sharing puts the text on the clipboard and tells the player so.</summary>
public sealed class ClipboardShare : IShare
{
    public const string Told = "Invitation copied. Paste it into any chat to share.";

    public string? Share(string subject, string text, string chooserTitle)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return Told;
    }
}

/// <summary>
/// The desktop's secret service through secret-tool (libsecret), where a keyring answers; the
/// secret goes in on standard input, never on a command line.
/// </summary>
public sealed class SecretToolStore : ISecretStore
{
    private const string Service = "kavro-ludo";
    private readonly string _tool;

    private SecretToolStore(string tool) => _tool = tool;

    /// <summary>A store when secret-tool exists and a keyring answers within a moment, else null.</summary>
    public static SecretToolStore? TryCreate(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return null;
        var tool = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "secret-tool")).FirstOrDefault(File.Exists);
        if (tool == null) return null;
        var store = new SecretToolStore(tool);
        // Lookup of a missing key exits 1; anything slower or stranger means no usable keyring.
        var probe = store.Run(null, "lookup", "service", Service, "key", "probe");
        if (probe.code is 0 or 1) { log("secrets: the desktop keyring (secret-tool)"); return store; }
        return null;
    }

    public string? Get(string key)
    {
        var r = Run(null, "lookup", "service", Service, "key", key);
        return r.code == 0 ? r.output : null;
    }

    public void Set(string key, string value) => Run(value, "store", "--label=Kavro Ludo " + key, "service", Service, "key", key);
    public void Delete(string key) => Run(null, "clear", "service", Service, "key", key);
    public void DeleteAll() => Run(null, "clear", "service", Service);

    private (int code, string output) Run(string? input, params string[] args)
    {
        var psi = new ProcessStartInfo(_tool) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            if (input != null) p.StandardInput.Write(input);
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { p.Kill(); return (-1, ""); }
            return (p.ExitCode, output.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (-1, "");
        }
    }
}
