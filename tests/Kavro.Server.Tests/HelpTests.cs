/*
 * Sends help messages through the app's endpoint and reads one back from the database to check its
 * origin, its text with the line break kept, and that it starts out unhandled.
 */
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

public class HelpTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task A_help_message_is_kept_with_its_origin(string backend)
    {
        var s = await pool.Get(backend);
        var phone = NewMobile();
        var body = await s.PostAsync("msg_feedback", ("phone", phone), ("email", ""), ("msg", "My coins are not showing\nsince yesterday"), ("from", "login"));
        Assert.Equal("1", Element1(body));
        // An empty phone is accepted here because an email is given.
        Assert.Equal("1", Element1(await s.PostAsync("msg_feedback", ("phone", ""), ("email", "a@b.in"), ("msg", "Hi"), ("from", "help"))));

        // SingleAsync fails on none or several, which the newly made phone number rules out unless
        // the message was lost or stored twice.
        var kept = await s.WithAsync<KavroDb, Help.HelpMessage>(db => db.HelpMessages.SingleAsync(m => m.Phone == phone));
        Assert.Equal(("login", "My coins are not showing\nsince yesterday", false), (kept.Origin, kept.Message, kept.Handled));
    }
}
