/*
 * Saves a picture notice on the server, registers a player, and checks that the lobby shows the
 * picture where the host draws pictures and the text where it doesn't. Both cases run against the
 * same server, so each registers a mobile of its own. The host's ability is set after Start, once
 * the app exists, but before Register, which leads to the lobby and its notice.
 */
using Kavro.Game.Platform;
using Kavro.Server.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>The start-up notice as a picture, fetched from the web.</summary>
public sealed class PictureNoticeTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_picture_notice_shows_the_downloaded_picture_where_the_host_draws_one(bool hostDrawsPictures)
    {
        Assert.Empty(await server.Server.Services.GetRequiredService<SettingsStore>().SaveAsync(new Dictionary<string, string?>
        {
            ["app.notice_text"] = "Diwali bonus week",
            ["app.notice_is_picture"] = "1",
            // Any address that answers with bytes serves as the picture's.
            ["app.notice_picture"] = server.Url + "/new_ludo_kavro/",
        }));
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.App.Get<DownloadedPictures>().Shown = hostDrawsPictures;
        phone.Register("Asha", hostDrawsPictures ? "9000000030" : "9000000031", "asha-pass");
        phone.Until(() => phone.Visible("pop"), "the notice");
        var pic = phone.Host.Node<Kavro.Engine.Picture>("pic");
        Assert.Equal(hostDrawsPictures, pic.Shown);
        Assert.Equal(!hostDrawsPictures, phone.Visible("pop_text"));
        // No address to open: no Open button, and Close sits in the middle.
        Assert.False(phone.Visible(hostDrawsPictures ? "btn2" : "btn1"));
        var close = phone.Host.Node<Kavro.Engine.Button>(hostDrawsPictures ? "cross2" : "cross1");
        // X is measured inside the parent, so half the parent's width is its middle.
        Assert.Equal(close.Parent!.Width / 2, close.X);
        if (hostDrawsPictures)
        {
            // The stored bytes must equal what the server answers at the address saved above,
            // which shows that the picture was really downloaded.
            Assert.Equal("Kavro Ludo"u8.ToArray(), phone.App.Get<DownloadedPictures>().Get(pic.Image));
            Assert.True(phone.Visible("cross2"));
            phone.Tap("cross2");
        }
        else
        {
            Assert.Equal("Diwali bonus week", phone.Text("pop_text"));
            phone.Tap("cross1");
        }
        Assert.False(phone.Visible("pop"));
    }
}
