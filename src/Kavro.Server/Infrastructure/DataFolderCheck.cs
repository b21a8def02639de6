namespace Kavro.Server.Infrastructure;

public static class DataFolderCheck
{
    /// <summary>
    /// Makes the folder when it is missing and proves it takes a write (and that the database file in it, when there is
    /// one, can be written), so a read-only or unusable folder stops the start with one line instead of failing later.
    /// </summary>
    public static void EnsureWritable(string folder, string? databaseFile = null)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".kavro-write-check-" + Guid.NewGuid().ToString("N")[..8]);
            using (var f = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                f.WriteByte(1);
                f.Flush(flushToDisk: true);
            }
            if (databaseFile is not null && File.Exists(databaseFile))
                using (new FileStream(databaseFile, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder {folder} cannot be written ({Why(e)})", e);
        }
    }

    static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => "read-only or not allowed: " + e.Message,
        IOException { HResult: 28 or 0x70 or unchecked((int)0x80070070) } => "the disk is full",
        _ => e.Message,
    };
}
