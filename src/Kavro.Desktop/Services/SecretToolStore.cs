using System.Diagnostics;
using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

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
