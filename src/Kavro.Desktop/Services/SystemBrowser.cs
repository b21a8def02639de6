using System.Diagnostics;
using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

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
