/*
 * Opens, joins and leaves a private table through the room service, and sends the events that
 * game_controller answers on the other phone. Start connects, or goes straight on if the
 * connection is already up; create_room and join_submit then ask for a room, and both end in
 * OnJoined. There join_status tells the two sides apart: false for the creator, true for the
 * joiner. The fee in player_status.coin is shared with the entry and the controller, and is the
 * amount both sides check against.
 */
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Platform;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Table;

/// <summary>
/// The private table: a table made under an 8-digit code or joined by one, the creator's fee agreed
/// by both phones, sharing the code, and the way back to the lobby.
/// </summary>
public sealed class pvt_room : RoomReceiver
{
    public const string Wrong = "Something Went Wrong Please try again later";
    public const string Waiting = "Waiting For Other Player";
    public const string ShareSubject = "Hey! Come join my game in Kavro Ludo game";
    public const string ShareChooser = "JOIN PRIVATE ROOM";

    /// <summary>
    /// Stays 0 until create_room draws a code, and share does nothing while it is 0.
    /// </summary>
    public int code_room;
    /// <summary>
    /// False from the moment this phone asks to create a table, true otherwise. OnJoined and
    /// OnPlayerEntered read it to know whether this phone is the creator, and a refusal sets it
    /// back.
    /// </summary>
    public bool join_status = true;
    public InputField enter_room_code = null!;
    public Label room_code = null!, player1 = null!, player2 = null!, jplayer1 = null!;
    public Node create_pop_up = null!, join_pop_up = null!, join_final_pop_up = null!;
    public Node loading = null!, pop = null!;
    public Label pop_text = null!;
    public Label title = null!;
    public free_chose_color Free_Chose_Color = null!;
    /// <summary>The service's sign-in has answered.</summary>
    public bool connected;

    /// <summary>The share text for a code: the invitation, a blank, a line break and the download link.</summary>
    public static string ShareText(int code, string link) =>
        "Hey! Come join my game in Kavro Ludo game. To join start the game & go to private table and enter my Code: "
        + code.ToString(CultureInfo.InvariantCulture) + " \nApk link: " + link;

    /// <summary>The title shows whose table it is.</summary>
    public static string TitleOf(string creator) => creator == "" ? "Private table" : creator + "'s table";

    public override void Start()
    {
        // Must come first: the base fills Rooms, which the end of this method tests.
        base.Start();
        Free_Chose_Color = Find<free_chose_color>();
        // The versus panel has labels of the same names: the table's own are those on its panels.
        player1 = (Label)create_pop_up.Find("create_pop_up_card/player1")!;
        player2 = (Label)create_pop_up.Find("create_pop_up_card/player2")!;
        jplayer1 = (Label)join_final_pop_up.Find("join_final_pop_up_card/jplayer1")!;
        join_status = true;
        create_pop_up.Hide();
        join_pop_up.Hide();
        join_final_pop_up.Hide();
        pop.Hide();
        player1.Text = jplayer1.Text = player_data.player_name;
        title.Text = TitleOf("");
        // Without a room service connected stays false, so create_room and join_submit stop at
        // their own checks and never reach Rooms.
        if (Rooms == null) { ShowPop(Wrong); return; }
        loading.Show();
        // A connection that is already up is treated here as a fresh sign-in, so the buttons work
        // at once.
        if (Rooms.IsConnected) OnConnected();
        else Connect();
    }

    public override void OnConnected()
    {
        connected = true;
        loading.Hide();
        join_status = true;
    }

    /// <summary>
    /// An empty reason is shown as the no-internet message; any other reason is shown as it came.
    /// </summary>
    public override void OnConnectFailed(string why)
    {
        loading.Hide();
        ShowPop(why == "" ? Messages.NoInternet : why);
    }

    /// <summary>
    /// Adds the two stored balances: 300 special and 200 won coins make 500, enough for a fee of
    /// 500 but not 501.
    /// </summary>
    private int Holding()
    {
        var store = App.Get<ISettingsStore>();
        // Only coins that can be staked here count: the bonus balance never pays a table.
        return Profile.Number(store.GetString("player_special_coin")) + Profile.Number(store.GetString("player_win_coin"));
    }

    public void create_room()
    {
        if (Holding() < player_status.coin) { ShowPop(free_chose_color.NotEnough); return; }
        if (!connected) { ShowPop(Messages.NoInternet); return; }
        loading.Show();
        // Set before the request, because OnJoined also answers a created room and must find the
        // creator's mark.
        join_status = false;
        // Both bounds have eight digits, so the code never starts with a zero and passes the
        // length check in join_submit.
        code_room = App.Random.Next(10000000, 99999999);
        var options = new RoomOptions
        {
            Visible = true, MaxPlayers = 2,
            Properties = { [RoomEvents.CoinProperty] = player_status.coin.ToString(CultureInfo.InvariantCulture) },
        };
        Rooms!.Create(code_room.ToString(CultureInfo.InvariantCulture), options);
    }

    public void join_room()
    {
        join_status = true;
        enter_room_code.Text = "";
        join_pop_up.Show();
    }

    public void join_submit()
    {
        // Blanks around the code are forgiven, but not inside it: " 12345678 " is accepted, while
        // "1234 5678" has nine characters and is refused before the service is asked.
        var code = enter_room_code.Text.Trim();
        // A table's code is its 8 digits; anything else cannot name one.
        if (code.Length != 8 || !code.All(char.IsAsciiDigit)) { ShowPop("Enter the table's 8-digit code"); return; }
        if (!connected) { ShowPop(Messages.NoInternet); return; }
        loading.Show();
        join_status = true;
        Rooms!.JoinByName(code);
    }

    /// <summary>
    /// Reached on both phones. The creator shows the code and waits; the joiner shows the waiting
    /// panel and sends the hello that sets off the fee exchange.
    /// </summary>
    public override void OnJoined(RoomInfo room)
    {
        loading.Hide();
        if (!join_status)
        {
            game_controller.master = 1;
            player2.Text = Waiting;
            room_code.Text = code_room.ToString(CultureInfo.InvariantCulture);
            title.Text = TitleOf(player_data.player_name);
            create_pop_up.Show();
            return;
        }
        game_controller.master = 0;
        join_pop_up.Hide();
        join_final_pop_up.Show();
        // The first player in the room is taken as its creator; with an empty list the title stays
        // as it was.
        if (room.Players.FirstOrDefault() is { } creator) title.Text = TitleOf(creator.Name);
        Rooms!.Raise(RoomEvents.JoinerHello, [player_data.player_name, player_data.player_id]);
    }

    public override void OnJoinFailed(string why) => Refused(why);
    public override void OnCreateFailed(string why) => Refused(why);

    /// <summary>
    /// The reason goes to the log and the player sees a general message. Resetting join_status
    /// keeps a failed creation from making the next join look like the creator's.
    /// </summary>
    private void Refused(string why)
    {
        App.Log($"rooms: private table refused ({why})");
        loading.Hide();
        join_status = true;
        ShowPop(Wrong);
    }

    /// <summary>
    /// Only the creator greets here, since the joiner has already sent its hello from OnJoined.
    /// </summary>
    public override void OnPlayerEntered(RoomPlayer player)
    {
        if (!join_status) Rooms!.Raise(RoomEvents.CreatorHello, [player_data.player_name, player_data.player_id]);
    }

    public override void OnPlayerLeft(RoomPlayer player) => SwitchTo(ScreenNames.prize_open);

    /// <summary>
    /// HasResult compares the service's result with this commitment. OnlineMatchWatch stores the
    /// same value, so it does not matter which of them hears the start first.
    /// </summary>
    public override void OnMatchStarted(string commitment) => OnlineMatchInfo.Commitment = commitment;

    public void share()
    {
        if (code_room == 0) return;
        var told = App.Get<IShare>().Share(ShareSubject, ShareText(code_room, App.Get<AppSettings>().DownloadLink), ShareChooser);
        // A null answer means there is nothing to tell the player; any text is shown in the popup.
        if (told != null) ShowPop(told);
    }

    /// <summary>The creator starts: the joiner hears event 6, and both phones pay and open the board.</summary>
    public void game_start()
    {
        // Sent before this phone's own play, which goes on to the board. Hiding the button then
        // keeps a second tap from starting and paying again.
        Rooms?.Raise(RoomEvents.MatchStart, ["1"]);
        Find<game_controller>().start_btn.Hide();
        Free_Chose_Color.play();
    }

    public void game_close() => back();

    public void back()
    {
        Rooms?.Disconnect();
        SwitchTo(ScreenNames.prize_open);
    }

    /// <summary>
    /// Called when the joiner's hello arrives. The invariant format matches how game_controller
    /// parses the fee.
    /// </summary>
    public void coin_send() => Rooms?.Raise(RoomEvents.EntryFee, [player_status.coin.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>The joiner's check of the creator's fee.</summary>
    public void coin_chk()
    {
        // Holding exactly the fee is enough. If the coins fall short nothing is sent, so the
        // creator's start button stays hidden.
        if (Holding() >= player_status.coin) coin_verify();
        else ShowPop(free_chose_color.NotEnough);
    }

    public void coin_verify() => Rooms?.Raise(RoomEvents.FeeCovered, ["1"]);

    /// <summary>
    /// The payload is "1" because gameplay_net ignores a pass with any other value.
    /// </summary>
    public void send_turn() => Rooms?.Raise(RoomEvents.PassTurn, ["1"]);

    public void dice_number_send(int number) => Rooms?.Raise(RoomEvents.DieRolled, [number.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>
    /// There is one popup, so a new message replaces the one before it.
    /// </summary>
    public void ShowPop(string text)
    {
        pop_text.Text = text;
        pop.Show();
    }

    public void cross_pop() => pop.Hide();
}
