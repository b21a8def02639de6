/*
 * Writes a config file into a temporary folder, loads it with AppSettings.Load and checks the
 * resulting key and whether anything was logged. xUnit creates a new instance for each row, so the
 * rows have separate folders.
 */
using Kavro.Protocol.Api;
using Kavro.Game.Platform;

namespace Kavro.Game.Tests.Platform;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kavro-config-" + Guid.NewGuid().ToString("N")[..10]);
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    [Theory]
    [InlineData(null, SigningKey.Development, false)]
    [InlineData("""{ "SigningKey": "Q7m-2xZp9" }""", "Q7m-2xZp9", false)]
    [InlineData("""{ "signingkey": "Q7m-2xZp9", "ServerUrl": "http://192.0.2.7:5080" }""", "Q7m-2xZp9", false)]
    [InlineData("""{ "SigningKey": "short" }""", SigningKey.Development, true)]
    [InlineData("""{ "SigningKey": """, SigningKey.Development, true)]   // a damaged file
    public void The_signing_key_comes_from_config_json_and_a_bad_one_leaves_the_shared_default(string? json, string key, bool logged)
    {
        Directory.CreateDirectory(_dir);
        // With null there is no file at all: the default applies and nothing is logged, whereas a
        // rejected value or broken JSON is reported.
        if (json != null) File.WriteAllText(Path.Combine(_dir, AppSettings.FileName), json);
        var log = new List<string>();
        var settings = AppSettings.Load(_dir, log.Add);
        Assert.Equal(key, settings.SigningKey);
        Assert.Equal(logged, log.Count > 0);
    }
}
