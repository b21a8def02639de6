using System.Globalization;
using Kavro.Game;
using Kavro.Game.Match;
using Kavro.Game.Online.Chat;
using Kavro.Game.Online.Matchmaking;
using Kavro.Game.Shell;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// Two whole games in one process, each with its own session, web client and room client, against
/// one real server: a random coin match and a private table, each played to its end on both boards
/// and settled on both accounts.
/// </summary>
public sealed class TwoGamesTests(OnlineServerFixture f) : IClassFixture<OnlineServerFixture>
{
    Task<(Account A, Account B)> TwoAsync() => TwoAsync(f.Server);

    /// <summary>Two new accounts on <paramref name="server"/>, 500 special coins each.</summary>
    internal static async Task<(Account A, Account B)> TwoAsync(RoomServer server)
    {
        var a = await server.RegisterAsync("Asha");
        var b = await server.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        return (a, b);
    }

    /// <summary>Runs frames of both games in turn (each plays its own part) until the condition holds.</summary>
    internal static void Until(AppPhone a, AppPhone b, Func<bool> condition, string what, double seconds = 60, bool play = false, Action? eachFrame = null)
    {
        var end = a.App.Time + seconds;
        var real = DateTime.UtcNow.AddSeconds(Math.Max(90, seconds * 0.5));
        while (!condition())
        {
            if (a.App.Time >= end || DateTime.UtcNow > real)
                throw new Xunit.Sdk.XunitException($"waited {seconds:0.##} s for {what}; screens '{a.Screen}' and '{b.Screen}'; logs: {a.LastLog} || {b.LastLog}");
            if (play) { a.PlayTurn(); b.PlayTurn(); }
            eachFrame?.Invoke();
            a.Host.Frame();
            b.Host.Frame();
            Thread.Sleep(a.Screen is ScreenNames.CoinMatchColourChoice or ScreenNames.PrivateTableColourChoice ? 4 : 1);
        }
    }

    /// <summary>Both boards play to the result, both results upload; the winner is the service's on both.</summary>
    internal static void PlayToTheEnd(AppPhone a, AppPhone b)
    {
        Until(a, b, () => a.Screen == ScreenNames.Result && b.Screen == ScreenNames.Result, "both results", 8000, play: true);
        Until(a, b, () => a.App.Current!.Get<ResultPage>().Uploaded && b.App.Current!.Get<ResultPage>().Uploaded, "both uploads", 60);
        Assert.False(a.Visible("pop"), a.Visible("pop") ? a.Text("pop_text") : "");
        Assert.False(b.Visible("pop"), b.Visible("pop") ? b.Text("pop_text") : "");
    }

    /// <summary>Both games open the coin game for two at <paramref name="fee"/>; the first one's search opens the
    /// room, the second's joins it, and both boards open (the first made the room and moves first).</summary>
    internal static void MeetAtRandom(AppPhone one, AppPhone two, int fee)
    {
        foreach (var game in new[] { one, two })
        {
            game.ToCoinColourScreen(fee);
            game.Until(() => !game.App.Current!.Get<RandomMatchSearch>().Connecting, "the room service", 60);
        }
        one.Tap("btn_play");
        Until(one, two, () => one.App.Current!.Get<RandomMatchSearch>().CreatorWaitLeft > 0, "the first search to open a room");
        two.Tap("btn_play");
        Until(one, two, () => one.Screen == ScreenNames.OnlineBoard && two.Screen == ScreenNames.OnlineBoard, "both boards", 60);
    }

    /// <summary>One game won and the other lost as the service decided; each game's balances are its own
    /// account's on the server, the winner paid the pot less the tenth.</summary>
    static async Task AssertSettledAsync(AppPhone a, AppPhone b, long fee)
    {
        var service = a.App.OnlineMatch().Result ?? throw new Xunit.Sdk.XunitException("no service result on the first game");
        Assert.Equal(service.WinnerId, b.App.OnlineMatch().Result?.WinnerId);
        Assert.Contains(service.WinnerId, new[] { a.Account.Id, b.Account.Id });
        var aWon = service.WinnerId == a.Account.Id;
        Assert.Equal((aWon ? 1 : 0, aWon ? 0 : 1), (a.App.Record().PlayerWon, b.App.Record().PlayerWon));
        // Each board saw every die of the one match.
        Assert.Equal(service.Dice.Rolls, a.App.OnlineMatch().Seen);
        Assert.Equal(service.Dice.Rolls, b.App.OnlineMatch().Seen);
        var prize = fee * 2 * 9 / 10;
        foreach (var (game, won) in new[] { (a, aWon), (b, !aWon) })
        {
            var server = await game.Account.BalancesAsync();
            Assert.Equal(new Coins(0, 500 - fee, won ? prize : 0), server);
            var session = game.App.Session();
            Assert.Equal(game.Account.Id, session.PlayerId);
            Assert.Equal(server, new Coins(session.PlayerBonusCoin, session.PlayerSpecialCoin, session.PlayerWinCoin));
        }
    }

    [Fact]
    public async Task Two_games_meet_in_a_random_coin_match_play_it_to_the_end_and_both_settle()
    {
        var (a, b) = await TwoAsync();
        using var one = AppPhone.SignIn(f.Server, a);
        using var two = AppPhone.SignIn(f.Server, b);
        MeetAtRandom(one, two, 100);
        Assert.Equal((1, 0), (one.App.Record().MadeRoom, two.App.Record().MadeRoom));
        Assert.Equal(("Online player", "Online player"), (one.Text("p2/kind2"), two.Text("p2/kind2")));
        Assert.Equal((b.Name, a.Name), (one.App.Seats().Names[1], two.App.Seats().Names[1]));

        PlayToTheEnd(one, two);
        await AssertSettledAsync(one, two, 100);
    }

    [Fact]
    public async Task Two_games_meet_at_a_private_table_play_it_to_the_end_and_both_settle()
    {
        var (a, b) = await TwoAsync();
        using var host = AppPhone.SignIn(f.Server, a);
        using var guest = AppPhone.SignIn(f.Server, b);
        foreach (var game in new[] { host, guest })
        {
            game.Tap("pvt");
            game.Until(() => game.Screen == ScreenNames.PrivateTableColourChoice && !game.Visible("loading"), "the table screen");
        }
        host.Tap("create_room");
        Until(host, guest, () => host.Visible("create_pop_up"), "the table");
        var code = host.Text("room_code");
        Assert.Matches("^[0-9]{8}$", code);
        guest.Tap("join_room");
        guest.Host.Type("enter_room_code", code);
        guest.Tap("join_submit");
        Until(host, guest, () => host.Text("create_pop_up/create_pop_up_card/player2") == b.Name && guest.Text("jplayer2") == a.Name, "each other's names");
        Until(host, guest, () => host.Visible("start_btn"), "the start button");
        host.Tap("start_btn");
        Until(host, guest, () => host.Screen == ScreenNames.OnlineBoard && guest.Screen == ScreenNames.OnlineBoard, "both boards");
        Assert.Equal(("Private table", "Private table"), (host.Text("header/title"), guest.Text("header/title")));
        Assert.Equal((1, 0), (host.App.Record().MadeRoom, guest.App.Record().MadeRoom));

        PlayToTheEnd(host, guest);
        await AssertSettledAsync(host, guest, 50);
    }

    /// <summary>Sends a message from a game's chat panel.</summary>
    static void Say(AppPhone game, string text)
    {
        game.Tap("chat_btn");
        game.Host.Type("msg", text);
        game.Tap("msg_send");
    }

    /// <summary>Sends emoji <paramref name="n"/> from a game's picker.</summary>
    static void SendEmoji(AppPhone game, int n)
    {
        game.Tap("emoji_btn");
        game.Tap("send_emoji" + n.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Chat_and_emoji_travel_both_ways_and_the_other_side_can_be_muted()
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        using var other = AppPhone.SignIn(f.Server, b);
        MeetAtRandom(app, other, 100);
        var chat = app.App.Current!.Get<OnlineChat>();

        Say(other, "Good luck!");
        Until(app, other, () => app.Visible("msg_holder"), "the message");
        Assert.Equal("Good luck!", app.Text("msg_txt"));
        var shown = app.App.Time;
        Until(app, other, () => !app.Visible("msg_holder"), "the message to go");
        Assert.InRange(app.App.Time - shown, LocalChat.ReceivedSeconds - 0.1, LocalChat.ReceivedSeconds + 1);

        foreach (var (n, holder, hidden) in new[] { (18, "rcv_emoji_msg", "rcv_emoji"), (19, "rcv_emoji", "rcv_emoji_msg") })
        {
            SendEmoji(other, n);
            Until(app, other, () => app.Visible(holder), "emoji " + n);
            Assert.Equal(Kavro.Engine.Pictures.Emoji(n), app.Host.Node<Kavro.Engine.Picture>(holder).Image);
            Assert.False(app.Visible(hidden));
            Until(app, other, () => !app.Visible(holder), "emoji " + n + " to go", LocalChat.ReceivedSeconds + 1);
        }

        // An empty message sends nothing and closes the panel; a real one goes out, then an emoji:
        // the other game shows "Well played" (never an empty bubble) no later than emoji 24.
        var bubbles = new List<string>();
        double? messageAt = null, emojiAt = null;
        void Watch()
        {
            if (other.Visible("msg_holder")) { bubbles.Add(other.Text("msg_txt")); messageAt ??= other.App.Time; }
            if (other.Visible("rcv_emoji")) emojiAt ??= other.App.Time;
        }
        app.Tap("chat_btn");
        Assert.True(app.Visible("chat_system"));
        app.Tap("msg_send");
        Assert.False(app.Visible("chat_system"));
        Say(app, "Well played");
        SendEmoji(app, 24);
        Assert.True(app.Visible("chatAnimHolder"));
        Assert.Equal(Kavro.Engine.Pictures.Emoji(24), app.Host.Node<Kavro.Engine.Picture>("chatAnimHolder").Image);
        Until(app, other, () => messageAt != null && emojiAt != null, "the message and the emoji on the other game", eachFrame: Watch);
        Assert.Equal(new[] { "Well played" }, bubbles.Distinct());
        Assert.True(messageAt <= emojiAt, $"the message at {messageAt}, the emoji at {emojiAt}");
        Assert.Equal(Kavro.Engine.Pictures.Emoji(24), other.Host.Node<Kavro.Engine.Picture>("rcv_emoji").Image);
        Until(app, other, () => !app.Visible("chatAnimHolder"), "the own emoji to go", LocalChat.OwnSeconds + 0.5);

        app.Tap("mute");
        Assert.True(chat.Muted);
        Say(other, "Are you there?");
        SendEmoji(other, 3);
        var muted = app.App.Time;
        Until(app, other, () => app.App.Time > muted + 3, "a while", 5);
        Assert.False(app.Visible("msg_holder"));
        Assert.False(app.Visible("rcv_emoji_msg"));
        // Unmuted, the next message shows: the muted ones were sent and only not shown.
        app.Tap("mute");
        Say(other, "Still here");
        Until(app, other, () => app.Visible("msg_holder"), "the message after unmuting");
        Assert.Equal("Still here", app.Text("msg_txt"));
    }
}
