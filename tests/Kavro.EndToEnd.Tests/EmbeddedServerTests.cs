using Kavro.Desktop;

namespace Kavro.EndToEnd.Tests;

/// <summary>Which server the desktop game uses.</summary>
[Collection("app")]
public sealed class EmbeddedServerTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_server_named_on_the_command_line_or_in_the_config_is_used_as_it_is()
    {
        var folder = Temp.Folder("embedded");
        try
        {
            await using (var named = await EmbeddedServer.StartAsync(server.Url + "/", folder, _ => { }))
            {
                Assert.False(named.InProcess);
                Assert.Equal(server.Url, named.Url);
            }
            File.WriteAllText(Path.Combine(folder, "config.json"), $"{{\"ServerUrl\": \"{server.Url}\"}}");
            await using var configured = await EmbeddedServer.StartAsync(null, folder, _ => { });
            Assert.False(configured.InProcess);
            Assert.Equal(server.Url, configured.Url);
            Assert.True(await EmbeddedServer.AnswersAsKavro(configured.Url));
        }
        finally { Temp.Delete(folder); }
    }

    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task With_nothing_configured_the_game_runs_its_own_server_and_a_second_window_joins_it()
    {
        var a = Temp.Folder("embedded-a");
        var b = Temp.Folder("embedded-b");
        try
        {
            // A port of its own, so other games on this machine (port 5080) do not count.
            var port = FreePort();
            await using var first = await EmbeddedServer.StartAsync(null, a, _ => { }, port);
            Assert.True(first.InProcess);
            Assert.Equal("http://127.0.0.1:" + port, first.Url);
            Assert.True(await EmbeddedServer.AnswersAsKavro(first.Url));
            Assert.True(File.Exists(Path.Combine(a, "kavro.db")));
            var secret = Path.Combine(a, EmbeddedServer.OperatorPasswordFile);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
            Assert.Equal(EmbeddedServer.OperatorPassword(a), File.ReadAllText(secret).Trim());

            await using var second = await EmbeddedServer.StartAsync(null, b, _ => { }, port);
            Assert.False(second.InProcess);
            Assert.Equal(first.Url, second.Url);
            Assert.False(File.Exists(Path.Combine(b, "kavro.db")));
        }
        finally
        {
            Temp.Delete(a);
            Temp.Delete(b);
        }
    }
}
