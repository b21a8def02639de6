using System.Diagnostics;

namespace Kavro.Desktop.Tests;

/// <summary>A window test: runs when there is an X display, or an Xvfb to start one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run under X on Linux";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Display.FindOnPath("Xvfb") == null)
            Skip = "no X display: set DISPLAY or install Xvfb (apt-get install xvfb libgl1-mesa-dri)";
    }
}

/// <summary>The display the window tests use: the environment's, or an Xvfb started for them.</summary>
public sealed class Display : IDisposable
{
    private readonly Process? _xvfb;

    public Display()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(env)) { Name = env; return; }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { Name = ""; return; }
        for (var n = 140; n < 180; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            _xvfb = Process.Start(new ProcessStartInfo(xvfb, [$":{n}", "-screen", "0", "1280x2000x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            });
            var clock = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !_xvfb!.HasExited && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
            if (_xvfb!.HasExited) { _xvfb = null; continue; }
            Name = $":{n}";
            return;
        }
        throw new InvalidOperationException("could not start Xvfb on any display :140..:179");
    }

    public string Name { get; } = "";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);

    public static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // SIGTERM lets Xvfb remove its lock and socket; SIGKILL only if it will not go.
        if (_xvfb is { HasExited: false })
        {
            _ = Terminate(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<Display>;

/// <summary>Runs the built game with a script and collects what it printed.</summary>
public static class Game
{
    public sealed record Run(int ExitCode, string Output, string Errors);

    public static string Executable()
    {
        var dir = AppContext.BaseDirectory;
        var exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "Kavro.Desktop.exe" : "Kavro.Desktop");
        if (!File.Exists(exe)) throw new FileNotFoundException($"the game is not built beside the tests: {exe}");
        return exe;
    }

    public static Run WithScript(Display display, string script, string workDir, params string[] args) =>
        Start(display, script, workDir, Path.Combine(workDir, "data"), args).Finish();

    public static Run WithScript(Display display, string script, string workDir, (string Name, string Value)[] environment, params string[] args) =>
        Start(display, script, workDir, Path.Combine(workDir, "data"), environment, args).Finish();

    /// <summary>A game running its script; <see cref="Finish"/> waits for it.</summary>
    public sealed class Running(Process p, Task<string> output, Task<string> errors) : IDisposable
    {
        public Run Finish()
        {
            if (!p.WaitForExit(90_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not finish its script in 90 s; it printed:\n{output.Result}");
            }
            return new Run(p.ExitCode, output.Result, errors.Result);
        }

        /// <summary>Sends SIGTERM, as a session ending or `kill` does.</summary>
        public void Terminate()
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
            kill.WaitForExit();
        }

        public void Dispose()
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
    }

    /// <summary>Starts the game on a script with its data folder under <paramref name="dataHome"/> (two windows may share one).</summary>
    public static Running Start(Display display, string script, string workDir, string dataHome, params string[] args) =>
        Start(display, script, workDir, dataHome, [], args);

    /// <summary>The same with environment variables for the game (KAVRO_TRACE is unset unless given).</summary>
    public static Running Start(Display display, string script, string workDir, string dataHome, (string Name, string Value)[] environment, params string[] args)
    {
        Directory.CreateDirectory(workDir);
        var file = Path.Combine(workDir, "script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo(Executable(), ["--script", file, .. args])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir,
        };
        if (display.Name.Length > 0) psi.Environment["DISPLAY"] = display.Name;
        // The game keeps its settings in the user's data folder; a test keeps its own.
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment.Remove("KAVRO_TRACE");
        // The tests read the window's log lines on its standard output (a player's stays quiet).
        psi.Environment["KAVRO_LOG"] = "stdout";
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        var p = Process.Start(psi)!;
        return new Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }
}
