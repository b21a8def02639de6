using System.Globalization;
using System.Text;

namespace Kavro.Desktop.Services;

/// <summary>
/// Where the window's log lines go: the log file in the data folder (screen changes, requests,
/// fonts, the embedded server, warnings and errors), and standard output too only when asked
/// (KAVRO_TRACE, or KAVRO_LOG=stdout), so a player's terminal stays quiet.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "game.log";
    /// <summary>A log that grows past this starts again, the old one kept beside it.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly bool _echo;
    private StreamWriter? _file;

    public GameLog(string? dataFolder, bool echo)
    {
        _echo = echo;
        if (dataFolder == null) return;
        var path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
            // Two windows on one folder both append, line by line.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            Path = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No file to write: the lines go where they can.
            _echo = true;
            Console.Error.WriteLine($"[kavro] log file {path} cannot be written ({e.Message}); logging to standard output");
        }
    }

    /// <summary>The log file, when there is one.</summary>
    public string? Path { get; }

    /// <summary>Whether standard output gets the lines: KAVRO_TRACE or KAVRO_LOG=stdout.</summary>
    public static bool EchoAsked =>
        DesktopOptions.Tracing || string.Equals(Environment.GetEnvironmentVariable("KAVRO_LOG"), "stdout", StringComparison.OrdinalIgnoreCase);

    public void Write(string line)
    {
        lock (_gate)
        {
            if (_echo) Console.WriteLine($"[kavro] {line}");
            _file?.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} [{Environment.ProcessId}] {line}");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
