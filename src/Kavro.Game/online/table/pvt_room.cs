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
/// by both phones, sharing the code, and the way back to the lobby. Each seat's fee is paid before
/// the seat counts: the creator's before the table is made, the joiner's before saying it is
/// covered; a fee no match was played on is asked back when the table ends without one.
/// </summary>
public sealed class pvt_room : RoomReceiver
{
    private Online.Rooms.OnlineMatchInfo OnlineMatchInfo => App.Get<Online.Rooms.OnlineMatchInfo>();
    private player_data player_data => App.Get<player_data>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const string Wrong = "Something Went Wrong Please try again later";
    public const string Waiting = "Waiting For Other Player";
    public const string ShareSubject = "Hey! Come join my game in Kavro Ludo game";
    public const string ShareChooser = "JOIN PRIVATE ROOM";

    public int code_room;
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
    /// <summary>The fee of the table joined, as the service holds it ("" before joining one).</summary>
    public string table_fee = "";
    // A paid fee is being asked back: why the table stopped, and whether the lobby opens after.
    private bool _returning, _returnAsked, _leaving;
    private string _stopped = "";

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
        if (_returning && !_returnAsked) AskReturn();
        else if (!_returning) join_status = true;
    }

    public override void OnConnectFailed(string why)
    {
        loading.Hide();
        if (_returning)
        {
            _returning = false;
            Free_Chose_Color.TableFeeNotReturned(why, why == "" ? Messages.NoInternet : why, leaving: false);
            return;
        }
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
        if (!Free_Chose_Color.paid_unplayed && Holding() < player_status.coin) { ShowPop(free_chose_color.NotEnough); return; }
        if (!connected || Rooms?.IsConnected != true) { ShowPop(Messages.NoInternet); return; }
        join_status = false;
        // The creator's fee is booked first: the service makes a table only on a paid seat.
        Free_Chose_Color.PayTable(Create);
    }

    private void Create()
    {
        loading.Show();
        join_status = false;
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

    public override void OnJoined(RoomInfo room)
    {
        loading.Hide();
        table_fee = room.Properties.TryGetValue(RoomEvents.CoinProperty, out var coin) ? coin : "";
        if (!join_status)
        {
            App.Get<MatchRecord>().pvt_master = 1;
            player2.Text = Waiting;
            room_code.Text = code_room.ToString(CultureInfo.InvariantCulture);
            title.Text = TitleOf(player_data.player_name);
            create_pop_up.Show();
            return;
        }
        App.Get<MatchRecord>().pvt_master = 0;
        join_pop_up.Hide();
        join_final_pop_up.Show();
        if (room.Players.FirstOrDefault() is { } creator) title.Text = TitleOf(creator.Name);
        Rooms!.Raise(RoomEvents.JoinerHello, [player_data.player_name, player_data.player_id]);
    }

    public override void OnJoinFailed(string why) => Refused(why);
    public override void OnCreateFailed(string why) => Refused(why);

    private void Refused(string why)
    {
        App.Log($"rooms: private table refused ({why})");
        loading.Hide();
        join_status = true;
        // The fee paid for the table stays paid: the next create uses it, and leaving asks it back.
        ShowPop(why == FeeReturn.NoFee ? Words(why) : Wrong);
    }

    public const string FeeNotBooked = "Your entry fee is not booked for this table, so you cannot take the seat.";

    /// <summary>The service's refusal in the game's words: a fee it holds no booking of, a lost connection, or its own sentence.</summary>
    public static string Words(string why) => why switch
    {
        FeeReturn.NoFee => FeeNotBooked,
        "" or "Not connected." or "Too many events." => Messages.NoInternet,
        _ => why,
    };

    public override void OnRefused(string what, string why)
    {
        App.Log($"rooms: {what} refused ({why})");
        if (what == "event " + RoomEvents.FeeCovered.ToString(CultureInfo.InvariantCulture))
        {
            // The joiner's seat did not take the fee: it is asked back, and the table says why.
            Find<game_controller>().fee_text.Text = "";
            ReturnFee(Words(why), leaving: false);
        }
        else if (what == "event " + RoomEvents.MatchStart.ToString(CultureInfo.InvariantCulture))
        {
            loading.Hide();
            Find<game_controller>().start_btn.Show();
            ShowPop(Words(why));
        }
    }

    /// <summary>Asks the service for the paid, unplayed fee of this table back; without one, the lobby opens (or nothing happens).</summary>
    private void ReturnFee(string why, bool leaving)
    {
        if (!Free_Chose_Color.paid_unplayed || Rooms == null)
        {
            if (leaving) Lobby();
            else if (why != "") ShowPop(why);
            return;
        }
        _returning = true;
        _returnAsked = false;
        _leaving = leaving;
        _stopped = why;
        loading.Show();
        // The seat is given up first: a fee still bound to a seat at the table is not the player's to get back.
        if (Rooms.Room != null)
        {
            Rooms.Leave();
            create_pop_up.Hide();
            join_final_pop_up.Hide();
        }
        if (Rooms.IsConnected) AskReturn();
        else Connect();
    }

    private void AskReturn()
    {
        _returnAsked = true;
        Rooms!.ReturnFee(Free_Chose_Color.entry_key);
    }

    public override void OnFeeReturned(FeeReturn answer)
    {
        if (!_returning) return;
        _returning = false;
        loading.Hide();
        if (answer.Ok) Free_Chose_Color.TableFeeReturned(answer, _stopped, _leaving);
        else Free_Chose_Color.TableFeeNotReturned(answer.Error, _stopped != "" ? _stopped : Words(answer.Error), _leaving);
    }

    private void Lobby()
    {
        Rooms?.Disconnect();
        SwitchTo(ScreenNames.prize_open);
    }

    /// <summary>
    /// Only the creator greets here, since the joiner has already sent its hello from OnJoined.
    /// </summary>
    public override void OnPlayerEntered(RoomPlayer player)
    {
        if (!join_status) Rooms!.Raise(RoomEvents.CreatorHello, [player_data.player_name, player_data.player_id]);
    }

    /// <summary>The other side left before the match: the table is over, and a paid fee is asked back first.</summary>
    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (_started) return;
        ReturnFee(LeftTable, leaving: true);
    }

    public const string LeftTable = "Your friend left the table before the match began.";

    private bool _started;

    public override void OnMatchStarted(string commitment)
    {
        OnlineMatchInfo.Commitment = commitment;
        _started = true;
        // The creator's start was taken: every seat is paid, and the board opens.
        if (!join_status) Free_Chose_Color.play();
    }

    public void share()
    {
        if (code_room == 0) return;
        var told = App.Get<IShare>().Share(ShareSubject, ShareText(code_room, App.Get<AppSettings>().DownloadLink), ShareChooser);
        // A null answer means there is nothing to tell the player; any text is shown in the popup.
        if (told != null) ShowPop(told);
    }

    /// <summary>The creator starts: the service begins the match only with both seats paid; the joiner hears event 6, and both boards open.</summary>
    public void game_start()
    {
        Find<game_controller>().start_btn.Hide();
        loading.Show();
        Rooms?.Raise(RoomEvents.MatchStart, ["1"]);
    }

    public void game_close() => back();

    /// <summary>Back to the lobby: a fee paid for a table that never played is asked back first.</summary>
    public void back()
    {
        if (_started) { Lobby(); return; }
        ReturnFee("", leaving: true);
    }

    /// <summary>
    /// Called when the joiner's hello arrives. The invariant format matches how game_controller
    /// parses the fee.
    /// </summary>
    public void coin_send() => Rooms?.Raise(RoomEvents.EntryFee, [player_status.coin.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>The joiner's check of the creator's fee: it is paid for this seat, then the creator hears it is covered.</summary>
    public void coin_chk()
    {
        if (Free_Chose_Color.paid_unplayed || Holding() >= player_status.coin) Free_Chose_Color.PayTable(coin_verify);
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
