/*
 * Failures reach the caller: FileSettingsStore and FileSecretStore both save through here and
 * catch IOException and UnauthorizedAccessException themselves, carrying on with the values in
 * memory.
 */
namespace Kavro.Game.Platform;

/// <summary>Writes a whole file through a temporary file in the same folder and a rename.</summary>
public static class AtomicFile
{
    public static void Write(string path, string contents, bool ownerOnly)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var partPath = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // The mode is given at creation, so the contents are never on disk under wider
            // permissions.
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(partPath, options))
            using (var w = new StreamWriter(fs))
            {
                w.Write(contents);
                w.Flush();
                // Data must reach the disk before the rename, or a power cut could leave the final
                // name on incomplete contents.
                fs.Flush(flushToDisk: true);
            }
            File.Move(partPath, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(partPath)) File.Delete(partPath);
        }
    }
}
