/*
 * Tests the settings and secrets kept on disk, each in its own file in one folder. A restart is
 * played by making a second store on the same folder, which can know only what reached the file.
 * StoredSettings joins the two stores and sends the password to the secret one. The last test
 * checks the shape of a saved user record and touches no disk.
 */
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Tests.Account;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cannot
    /// see another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kavro-settings-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// The folder may not exist, as the user record test writes nothing. Deleting is recursive
    /// because the stores leave files in it.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Fact]
    public void Texts_and_ints_survive_a_restart_with_their_defaults_and_leave_no_temporary_file()
    {
        var store = new FileSettingsStore(_dir);
        store.SetString("mobile", "9876543210");
        store.SetInt("matchf", 1);
        var again = new FileSettingsStore(_dir);
        Assert.Equal("9876543210", again.GetString("mobile"));
        Assert.Equal(1, again.GetInt("matchf", 2));
        Assert.Equal(2, again.GetInt("fresh", 2));
        Assert.Equal("0", again.GetString("tc", "0"));
        // A key written as text is no int, and the other way round.
        Assert.Equal(7, again.GetInt("mobile", 7));
        Assert.Equal("", again.GetString("matchf"));
        // One file in the folder means that the temporary file used for writing is gone.
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// In turn: JSON cut short, a list where an object belongs, a number where text belongs, and
    /// bytes that are no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"text\": {\"login\": \"yes\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"text\": {\"login\": 5}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_reads_as_empty_and_the_next_write_replaces_it(string damaged)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FileSettingsStore.FileName), damaged);
        var logged = new List<string>();
        var store = new FileSettingsStore(_dir, logged.Add);
        Assert.Equal("", store.GetString("login"));
        // The damage is reported once, and the constructor and the read both go on without
        // throwing.
        Assert.Single(logged);
        store.SetString("login", "yes");
        Assert.Equal("yes", new FileSettingsStore(_dir).GetString("login"));
    }

    [Fact]
    public void A_disk_that_takes_no_write_keeps_the_values_for_the_run_and_the_next_write_stores_them_all()
    {
        var logged = new List<string>();
        var store = new FileSettingsStore(_dir, logged.Add);
        var secrets = new FileSecretStore(_dir, logged.Add);
        // A folder where each file goes: the rename onto it fails as a full or read-only disk does.
        var settingsFile = Path.Combine(_dir, FileSettingsStore.FileName);
        var secretsFile = Path.Combine(_dir, FileSecretStore.FileName);
        Directory.CreateDirectory(settingsFile);
        Directory.CreateDirectory(secretsFile);
        // Neither write reaches the disk, yet both values must be readable from the same stores
        // afterwards.
        store.SetString("pending_result", "{\"Stage\":1}");
        secrets.Set("password", "s3cret!");
        Assert.Equal("{\"Stage\":1}", store.GetString("pending_result"));
        Assert.Equal("s3cret!", secrets.Get("password"));
        Assert.Contains(logged, l => l.StartsWith("settings: could not write", StringComparison.Ordinal));
        Assert.Contains(logged, l => l.StartsWith("secrets: could not write", StringComparison.Ordinal));

        // This form of Delete removes only an empty folder, so it would throw if a failed write
        // had left something inside.
        Directory.Delete(settingsFile);
        Directory.Delete(secretsFile);
        // Only "matchf" is set now, but the file must also receive "pending_result", which the
        // failed write kept in memory.
        store.SetInt("matchf", 1);
        secrets.Set("password", "s3cret!2");
        var again = new FileSettingsStore(_dir);
        Assert.Equal(("{\"Stage\":1}", 1), (again.GetString("pending_result"), again.GetInt("matchf")));
        Assert.Equal("s3cret!2", new FileSecretStore(_dir).Get("password"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void The_password_lives_in_protected_storage_and_delete_all_removes_both()
    {
        var stored = new StoredSettings(new FileSettingsStore(_dir), new FileSecretStore(_dir));
        stored.SetString("password", "s3cret!");
        stored.SetString("login", "yes");
        stored.SetInt("day", 23);
        Assert.DoesNotContain("s3cret!", File.ReadAllText(Path.Combine(_dir, FileSettingsStore.FileName)));
        Assert.Equal("s3cret!", new StoredSettings(new FileSettingsStore(_dir), new FileSecretStore(_dir)).GetString("password"));
        // Unix file modes do not exist on Windows. Elsewhere only the owner may read and write the
        // secrets.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, FileSecretStore.FileName)));

        stored.DeleteAll();
        var after = new StoredSettings(new FileSettingsStore(_dir), new FileSecretStore(_dir));
        Assert.Equal("", after.GetString("password"));
        Assert.Equal("", after.GetString("login"));
        // The default comes back instead of the stored 23, so the int is gone along with the
        // texts.
        Assert.Equal(5, after.GetInt("day", 5));
    }

    /// <summary>
    /// The good record splits into nine fields, and its empty fourth one is allowed. The second
    /// lacks the last field, and the third has a word where a balance belongs.
    /// </summary>
    [Theory]
    [InlineData("4|Asha|9876543210||RF9876543210|25|100|pw|40", true)]
    [InlineData("4|Asha|9876543210||RF9876543210|25|100|pw", false)]
    [InlineData("4|Asha|9876543210||RF9876543210|many|100|pw|40", false)]
    public void Only_a_full_user_record_with_whole_balances_loads(string record, bool loads) =>
        Assert.Equal(loads, Profile.IsUserRecord(record.Split('|')));
}
