using System.Globalization;
using System.Text.Json;
using Kavro.Game.Platform;
using Raylib_cs;

namespace Kavro.Desktop;

/// <summary>
/// The window's size, place and mode, kept in the data folder so the window reopens as the player
/// left it; F11 and Alt+Enter switch full screen (borderless, over the whole monitor) on and off.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";

    /// <summary>What is kept: the windowed size and place (kept while full screen too) and the mode.</summary>
    public sealed record Kept(int Width, int Height, int X, int Y, bool FullScreen);

    private readonly string? _path;
    private readonly Action<string> _log;
    private Kept? _saved;
    private (int W, int H, int X, int Y) _windowed;

    public WindowPlacement(string? dataFolder, Action<string> log)
    {
        _path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _log = log;
        Stored = Read();
        _saved = Stored;
    }

    /// <summary>What the last run left, or null (none, or a damaged file).</summary>
    public Kept? Stored { get; }

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private Kept? Read()
    {
        if (_path == null || !File.Exists(_path)) return null;
        try
        {
            var k = JsonSerializer.Deserialize(File.ReadAllText(_path), WindowJson.Default.Kept);
            return k is { Width: >= 100 and <= 16384, Height: >= 100 and <= 16384 } ? k : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log($"window: {_path} not read ({e.Message}); the window opens at its default size");
            return null;
        }
    }

    /// <summary>Right after the window opened: back to the place and mode it was left in (the size was given to the window).</summary>
    public void Restore(bool sizeGiven)
    {
        if (Stored is { } k && !sizeGiven && OnSomeMonitor(k.X, k.Y)) Raylib.SetWindowPosition(k.X, k.Y);
        Remember();
        if (Stored is { FullScreen: true }) Toggle();
    }

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X - 50 && y >= at.Y - 50 && x < at.X + Raylib.GetMonitorWidth(m) - 50 && y < at.Y + Raylib.GetMonitorHeight(m) - 50) return true;
        }
        return false;
    }

    public void Toggle()
    {
        if (!FullScreen) Remember();
        Raylib.ToggleBorderlessWindowed();
        _log($"window: {(FullScreen ? "full screen" : $"windowed {_windowed.W}x{_windowed.H}")}");
        Save();
    }

    /// <summary>Once a frame: keeps the windowed size and place, and writes them when they change.</summary>
    public void Update()
    {
        if (FullScreen) return;
        Remember();
        var now = Current;
        // A drag of the window's edge changes the size every frame: it is written once it rests.
        if (now != _saved && Raylib.GetTime() - _changedAt > 0.5) Save();
        if (now != _last)
        {
            _last = now;
            _changedAt = Raylib.GetTime();
        }
    }

    private Kept? _last;
    private double _changedAt;

    private void Remember()
    {
        var at = Raylib.GetWindowPosition();
        _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    private Kept Current => new(_windowed.W, _windowed.H, _windowed.X, _windowed.Y, FullScreen);

    public void Save()
    {
        if (_path == null) return;
        if (!FullScreen) Remember();
        var now = Current;
        if (now == _saved) return;
        try
        {
            AtomicFile.Write(_path, JsonSerializer.Serialize(now, WindowJson.Default.Kept), ownerOnly: false);
            _saved = now;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"window: {_path} not written ({e.Message})");
        }
    }

    /// <summary>The size to open at: the one asked for on the command line, else the one kept, else the default.</summary>
    public (int W, int H) OpeningSize(DesktopOptions options) =>
        options.SizeGiven || Stored is not { } k ? (options.Width, options.Height) : (k.Width, k.Height);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{_windowed.W}x{_windowed.H} at {_windowed.X},{_windowed.Y}");
}
