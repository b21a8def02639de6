/*
 * Checks on each backend that a posted notification reaches an open stream live and also shows up
 * in the n_his list.
 */
using Kavro.Server.Notifications;
using Kavro.Server.Tests.Wallet;

namespace Kavro.Server.Tests.Notifications;

public class NotificationTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task Posted_notifications_are_listed_newest_first_and_reach_connected_apps(string backend)
    {
        var s = await pool.Get(backend);
        // Bounds the stream reads, so a lost message ends in a cancellation and not a hang.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var stream = await s.Http.GetStreamAsync(new Uri(s.Server.BaseAddress, NotificationEndpoints.StreamPath.TrimStart('/')), cts.Token);
        using var reader = new StreamReader(stream);
        // Waiting for this greeting before posting makes sure the stream is already open when the
        // first notification goes out.
        Assert.Equal(": connected", await reader.ReadLineAsync(cts.Token));

        await s.InScopeAsync(sp => sp.GetRequiredService<NotificationService>().PostAsync("First|news\nhere"));
        await s.InScopeAsync(sp => sp.GetRequiredService<NotificationService>().PostAsync("Second news"));

        var heard = new List<string>();
        while (heard.Count < 2 && await reader.ReadLineAsync(cts.Token) is { } line)
            if (line.StartsWith("data: ", StringComparison.Ordinal)) heard.Add(line[6..]);
        // Both the '|' and the line break arrive as spaces; '|' separates fields in the text
        // answers.
        Assert.Equal(["First news here", "Second news"], heard);
        Assert.Equal(["Second news", "First news here"], (await s.GetAsync("n_his")).Split('*')[1..3]);
    }
}
