using Kavro.Desktop;
using Kavro.Desktop.Services;
using Kavro.Game.Platform;

namespace Kavro.EndToEnd.Tests;

/// <summary>Which server the desktop game uses.</summary>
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

    /// <summary>A player asks for a code; the operator signs in to the console with the stored password and reads it.</summary>
    private static async Task Operator_reads_the_reset_code_on_the_console(string url, string password)
    {
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new System.Net.CookieContainer() }) { BaseAddress = new Uri(url + "/") };
        var form = (params (string, string)[] f) => new FormUrlEncodedContent(f.Select(x => KeyValuePair.Create(x.Item1, x.Item2)));
        Assert.Equal("kavro:2", await (await http.PostAsync("new_ludo_kavro/application/user_insert.php",
            form(("user_id", "USER9000000050"), ("username", "Ops"), ("phone", "9000000050"), ("password", "ops-pass-1"), ("referral_id", "RF9000000050")))).Content.ReadAsStringAsync());
        Assert.Equal("kavro*1", await (await http.PostAsync("new_ludo_kavro/application/mobile_number.php", form(("phone", "9000000050")))).Content.ReadAsStringAsync());

        var login = await http.GetStringAsync("ops/login");
        var token = System.Text.RegularExpressions.Regex.Match(login, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]+)\"\\s*/?>");
        Assert.True(token.Success, login);
        var signedIn = await http.PostAsync("ops/login", form(
            (System.Net.WebUtility.HtmlDecode(token.Groups[1].Value), System.Net.WebUtility.HtmlDecode(token.Groups[2].Value)), ("password", password)));
        Assert.True(signedIn.IsSuccessStatusCode, await signedIn.Content.ReadAsStringAsync());
        var sms = await http.GetStringAsync("ops/sms");
        Assert.Matches("9000000050</td><td>Your KAVRO One Time Password\\(OTP\\) is-[1-9][0-9]{5}", sms);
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
    public async Task With_nothing_configured_the_game_runs_its_own_server_and_a_window_of_another_folder_runs_its_own()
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

            await Operator_reads_the_reset_code_on_the_console(first.Url, File.ReadAllText(secret).Trim());

            // A window of another data folder is not this folder's: it keeps its own server and database
            // (a window plays another folder's server only when told to, with --server).
            await using var second = await EmbeddedServer.StartAsync(null, b, _ => { }, port);
            Assert.True(second.InProcess);
            Assert.NotEqual(first.Url, second.Url);
            Assert.True(File.Exists(Path.Combine(b, "kavro.db")));
            await using var told = await EmbeddedServer.StartAsync(first.Url, b, _ => { }, port);
            Assert.False(told.InProcess);
            Assert.Equal(first.Url, told.Url);
        }
        finally
        {
            Temp.Delete(a);
            Temp.Delete(b);
        }
    }

    [Fact]
    public async Task A_lazily_started_server_comes_up_with_the_first_request_or_when_another_window_waits_for_it()
    {
        var a = Temp.Folder("embedded-lazy-a");
        var b = Temp.Folder("embedded-lazy-b");
        try
        {
            // Its address is known at once; nothing listens there until a request needs it.
            var port = FreePort();
            await using var first = await EmbeddedServer.StartAsync(null, a, _ => { }, port, lazy: true);
            Assert.Equal("http://127.0.0.1:" + port, first.Url);
            Assert.False(File.Exists(Path.Combine(a, EmbeddedServer.AddressFileName)));
            Assert.False(await EmbeddedServer.AnswersAsKavro(first.Url));
            using var http = new HttpWebClient(TimeSpan.FromSeconds(30));
            var api = first.Url + "/new_ludo_kavro/application/";
            var registered = await new FailoverWebClient(http, first).Post(api + "user_insert.php",
                Form(("user_id", "USER9000000061"), ("username", "Ravi"), ("phone", "9000000061"), ("password", "ravi-pass-1"), ("referral_id", "RF9000000061")), default);
            Assert.Equal("kavro:2", registered.Body);
            Assert.Equal(first.Url, File.ReadAllText(Path.Combine(a, EmbeddedServer.AddressFileName)).Trim());

            // A window that holds the folder's lock but has not needed its server yet starts it when
            // a second window of the folder asks for it; the second uses it.
            var lazy = await EmbeddedServer.StartAsync(null, b, _ => { }, FreePort(), lazy: true);
            await using var second = await EmbeddedServer.StartAsync(null, b, _ => { }, FreePort(), lazy: true);
            Assert.Equal(lazy.Url, second.Url);
            Assert.False(second.InProcess);
            Assert.True(await EmbeddedServer.AnswersAsKavro(second.Url));
            await lazy.DisposeAsync();
        }
        finally
        {
            Temp.Delete(a);
            Temp.Delete(b);
        }
    }

    private static KeyValuePair<string, string>[] Form(params (string Key, string Value)[] f) => f.Select(x => KeyValuePair.Create(x.Key, x.Value)).ToArray();

    [Fact]
    public async Task Windows_on_one_data_folder_share_one_server_and_the_one_left_takes_over_when_it_goes()
    {
        var folder = Temp.Folder("embedded-shared");
        try
        {
            var port = FreePort();
            var first = await EmbeddedServer.StartAsync(null, folder, _ => { }, port);
            // The second window was given another port: the folder's server is still the one it uses.
            await using var second = await EmbeddedServer.StartAsync(null, folder, _ => { }, FreePort());
            Assert.True(first.InProcess);
            Assert.False(second.InProcess);
            Assert.Equal(first.Url, second.Url);
            Assert.Equal(first.Url, File.ReadAllText(Path.Combine(folder, EmbeddedServer.AddressFileName)).Trim());

            using var http = new HttpWebClient(TimeSpan.FromSeconds(10));
            var web = new FailoverWebClient(http, second);
            var api = first.Url + "/new_ludo_kavro/application/";
            var registered = await web.Post(api + "user_insert.php", Form(("user_id", "USER9000000060"), ("username", "Meera"), ("phone", "9000000060"), ("password", "meera-pass"), ("referral_id", "RF9000000060")), default);
            Assert.Equal("kavro:2", registered.Body);

            await first.DisposeAsync();
            Assert.False(File.Exists(Path.Combine(folder, EmbeddedServer.AddressFileName)));
            // The next request finds nobody there: the second window starts the server on the same
            // database and port, and the request is sent again and answered.
            var signIn = await web.Post(api + "login.php", Form(("phone", "9000000060"), ("password", "meera-pass")), default);
            Assert.False(signIn.Failed, signIn.Body);
            Assert.Contains("|Meera|9000000060|", signIn.Body);
            Assert.True(second.InProcess);
            Assert.Equal(first.Url, second.Url);

            // A third window joins the second's server; it never starts another on the database.
            await using var third = await EmbeddedServer.StartAsync(null, folder, _ => { }, port);
            Assert.False(third.InProcess);
            Assert.Equal(second.Url, third.Url);
        }
        finally { Temp.Delete(folder); }
    }

    /// <summary>A server already on the port is used only when it is the data folder's own; anybody else's is left alone.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_server_on_the_port_is_used_only_when_it_proves_it_is_the_data_folders_own(bool ownFolder)
    {
        var other = Temp.Folder("embedded-foreign");
        var folder = ownFolder ? server.Folder : other;
        var lines = new List<string>();
        var port = new Uri(server.Url).Port;
        try
        {
            await using var window = await EmbeddedServer.StartAsync(null, folder, l => { lock (lines) lines.Add(l); }, port);
            var log = string.Join("\n", lines);
            if (ownFolder)
            {
                Assert.False(window.InProcess);
                Assert.Equal(server.Url, window.Url);
                Assert.Contains("this data folder's", log);
                return;
            }
            // The stranger's server is still there and untouched; this window runs its own on another port and says so.
            Assert.True(window.InProcess);
            Assert.NotEqual(server.Url, window.Url);
            Assert.Contains($"{server.Url} is another Kavro server", log);
            Assert.Contains($"started in this window at {window.Url} (port {port} is taken", log);
            Assert.Equal(window.Url, File.ReadAllText(Path.Combine(other, EmbeddedServer.AddressFileName)).Trim());
            Assert.True(File.Exists(Path.Combine(other, "kavro.db")));
            Assert.True(await EmbeddedServer.AnswersAsKavro(server.Url));

            // A second window on the same folder joins this one, not the stranger.
            await using var second = await EmbeddedServer.StartAsync(null, other, _ => { }, port);
            Assert.False(second.InProcess);
            Assert.Equal(window.Url, second.Url);
        }
        finally { Temp.Delete(other); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("?nonce=short")]
    [InlineData("?nonce=has%20a%20blank%20in%20it%20and%20is%20long")]
    public async Task The_instance_question_needs_a_well_formed_nonce(string query)
    {
        using var http = new HttpClient();
        var answer = await http.GetAsync(server.Url + Kavro.Server.InstanceProof.Route + query);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
