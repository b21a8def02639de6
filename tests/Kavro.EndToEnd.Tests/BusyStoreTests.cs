using Kavro.Game;
using Kavro.Game.Account;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Server.Tests.Infrastructure;

namespace Kavro.EndToEnd.Tests;

/// <summary>The server's database on a small disk of its own (where one may be mounted), which a test fills and frees.</summary>
public sealed class SmallDiskServer : ServerFixture
{
    public SmallDisk? Disk { get; private set; }

    protected override IEnumerable<KeyValuePair<string, string?>> Extra =>
        Disk is null ? [] : [new("ConnectionStrings:Kavro", $"Data Source={Path.Combine(Disk.Folder, "kavro.db")}")];

    public override async Task InitializeAsync()
    {
        if (OperatingSystem.IsLinux() && Environment.UserName == "root") Disk = new SmallDisk(16);
        await base.InitializeAsync();
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        Disk?.Dispose();
    }
}

/// <summary>
/// The server's disk fills up while a player wins a coin match: the result screen reads "try again" (never "no internet",
/// never a refusal), sends the record and the settlement again on its own, and once the disk has room the prize is paid once.
/// </summary>
[Collection("small disk")]
public sealed class BusyStoreTests(SmallDiskServer fixture) : CoinMatchSteps(fixture), IClassFixture<SmallDiskServer>
{
    /// <summary>The disk fills before the game record, or between the record and the settlement that pays it.</summary>
    [MountTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_won_match_the_full_server_cannot_book_says_try_again_and_is_paid_once_it_has_room(bool fullAtSettlement)
    {
        var disk = fixture.Disk!;
        using var phone = new Phone(Server.Url);
        var mobile = NextMobile();
        var fill = new FillBeforeSettlement(disk);
        SignUpWith(phone, mobile, [0, 500, 0], web => fill.Over(web));
        phone.Tap("vsmp2");
        phone.Go("prize_color");
        phone.Tap("btn_play");
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        await Server.ServiceDecidedAsync(mobile, 2, won: true);
        if (fullAtSettlement) fill.Armed = true;
        else disk.Fill();
        WinNow(phone);
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        phone.Until(() => phone.Visible("pop"), "the result screen's message");
        Assert.Equal(Messages.ServerBusy, phone.Popup());
        Assert.Equal(new long[] { 0, 450, 0 }, await BalancesAsync(mobile));

        // Still full: the record goes again on its own, and the player still reads "try again".
        var sent = phone.Web.Count;
        phone.Host.Advance(12);
        Assert.True(phone.Web.Count >= sent + 2, $"{phone.Web.Count - sent} requests while the disk was full");
        Assert.Equal(Messages.ServerBusy, phone.Popup());
        Assert.Equal(new long[] { 0, 450, 0 }, await BalancesAsync(mobile));

        disk.Free();
        phone.Host.RunUntil(() => phone.Host.Screen.Get<ResultPage>().Uploaded && !phone.Visible("pop"), 30, "the record and the settlement to go through");
        Assert.Equal(new long[] { 0, 450, 90 }, await BalancesAsync(mobile));
        Assert.Null(PendingResult.Load(phone.App));
        Assert.True((await LastRecordAsync(mobile)).Won);
        Assert.Equal(fullAtSettlement, fill.Filled);
        await AssertLedgerAsync();
    }
}

/// <summary>A promotion watched to the end while the server's disk is full: its coin goes on its own once there is room, once.</summary>
[Collection("small disk")]
public sealed class BusyStoreAdTests(SmallDiskServer server) : IClassFixture<SmallDiskServer>
{
    [MountFact]
    public async Task An_ad_credit_the_full_server_cannot_book_says_try_again_and_goes_on_its_own_once_it_has_room()
    {
        await server.SettingsAsync(new() { ["wallet.mode"] = "0" });
        const string mobile = "9100000031";
        using var phone = WalletTests.NewPlayer(server.Url, "Meera", mobile, "meera-pass-1");
        WalletTests.OpenWallet(phone);
        phone.Until(() => phone.Host.Screen.TryGet<Kavro.Game.Wallet.WalletButtons>() is { VideoLoaded: true }, "a video to load");
        var user = await server.UserIdAsync(mobile);

        server.Disk!.Fill();
        phone.Tap("buy");
        phone.Host.Advance(15.5);
        phone.Tap("promo_close");
        phone.Until(() => phone.Visible("pop"), "the message");
        Assert.Equal(Messages.ServerBusy, phone.Popup());
        phone.Host.Advance(12);
        Assert.Equal(0, await server.BonusAsync(user));
        Assert.NotEqual("", phone.App.Get<ISettingsStore>().GetString(Kavro.Game.Wallet.WalletButtons.UnsentKey));

        server.Disk.Free();
        phone.Host.RunUntil(() => phone.Text("bouns_coin") == "1" && phone.App.Get<ISettingsStore>().GetString(Kavro.Game.Wallet.WalletButtons.UnsentKey) == "",
            30, "the credit to go through on its own");
        Assert.Equal(1, await server.BonusAsync(user));
        Assert.False(phone.Visible("pop"));
    }
}

/// <summary>Fills the server's disk just before the first settlement leaves the app, once armed.</summary>
public sealed class FillBeforeSettlement(SmallDisk disk)
{
    public bool Armed { get; set; }
    public bool Filled { get; private set; }
    private SmallDisk Disk => disk;

    public IWebClient Over(IWebClient inner) => new Client(this, inner);

    private sealed class Client(FillBeforeSettlement owner, IWebClient inner) : IWebClient
    {
        public Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
        {
            if (owner.Armed && url.EndsWith(CoinUpdate.Path, StringComparison.Ordinal)
                && fields.Any(f => f.Key == "purpose" && f.Value.StartsWith("settle:", StringComparison.Ordinal)))
            {
                owner.Armed = false;
                owner.Filled = true;
                owner.Disk.Fill();
            }
            return inner.Post(url, fields, ct);
        }

        public Task<WebResponse> Get(string url, CancellationToken ct) => inner.Get(url, ct);
        public Task<WebResponse> Download(string url, CancellationToken ct) => inner.Download(url, ct);
    }
}
