using System.Diagnostics;

namespace Kavro.Server.Tests.Infrastructure;

/// <summary>A test that mounts a small tmpfs of its own (a disk that really fills up); skipped where it may not mount.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "mounting a tmpfs needs root on Linux";
    }
}

/// <summary>The theory form of <see cref="MountFactAttribute"/>.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "mounting a tmpfs needs root on Linux";
    }
}

/// <summary>A tmpfs of a few megabytes, unmounted on dispose.</summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(int megabytes)
    {
        Folder = Path.Combine(Path.GetTempPath(), "kavro-disk-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", Folder);
    }

    public string Folder { get; }
    string Filler => Path.Combine(Folder, "filler");

    /// <summary>Writes until the disk takes no more.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true) { f.Write(block); f.Flush(); }
        }
        catch (IOException) { }
        // What the write buffer could not place.
        var one = new byte[1];
        while (true)
        {
            try { f.Write(one); f.Flush(); }
            catch (IOException) { break; }
        }
    }

    public void Free() => File.Delete(Filler);

    static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)}: {error}");
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Run("umount", "-l", Folder); Directory.Delete(Folder); } catch (Exception e) when (e is IOException or Xunit.Sdk.XunitException) { }
    }
}
