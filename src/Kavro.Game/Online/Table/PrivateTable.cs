using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
using Kavro.Game.Turns;
using Kavro.Game.Online.Matchmaking;

namespace Kavro.Game.Online.Table;

/// <summary>
/// The private table: a table made under an 8-digit code or joined by one, the creator's fee agreed
/// by both players, sharing the code, and the way back to the lobby. Each seat's fee is paid before
/// the seat counts: the creator's before the table is made, the joiner's before saying it is
/// covered; a fee no match was played on is asked back when the table ends without one.
/// </summary>
public sealed class PrivateTable : RoomReceiver
{
    private Board.OnlineMatchInfo OnlineMatchInfo => App.Get<Board.OnlineMatchInfo>();
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    private MatchRecord.SetUp MatchSeats => App.Get<MatchRecord>().Seats;
    public const string Wrong = "Something Went Wrong Please try again later";
    public const string Waiting = "Waiting For Other Player";
    public const string ShareSubject = "Hey! Come join my game in Kavro Ludo game";
    public const string ShareChooser = "JOIN PRIVATE ROOM";

    public int TableCode;
    public bool MayJoin = true;
    [NodeName("enter_room_code")] public InputField EnterRoomCode = null!;
    [NodeName("room_code")] public Label RoomCode = null!;
    [NodeName("player1")] public Label CreatorName = null!;
    [NodeName("player2")] public Label GuestName = null!;
    [NodeName("jplayer1")] public Label JoinerName = null!;
    [NodeName("create_pop_up")] public Node CreatePopUp = null!;
    [NodeName("join_pop_up")] public Node JoinPopUp = null!;
    [NodeName("join_final_pop_up")] public Node JoinFinalPopUp = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("title")] public Label Title = null!;
    public ColourChoice ColourChoice = null!;
    /// <summary>The service's sign-in has answered.</summary>
    public bool Connected;
    /// <summary>The fee of the table joined, as the service holds it ("" before joining one).</summary>
    public string TableFee = "";
    /// <summary>The creator chose a rated match (the ratings of both move); a private table is unrated unless so.</summary>
    public bool Rated;
    /// <summary>The table this app sits at is rated (the creator's choice, as the room says it).</summary>
    public bool AtRatedTable;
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
        base.Start();
        ColourChoice = Find<ColourChoice>();
        // The versus panel has labels of the same names: the table's own are those on its panels.
        CreatorName = (Label)CreatePopUp.Find("create_pop_up_card/player1")!;
        GuestName = (Label)CreatePopUp.Find("create_pop_up_card/player2")!;
        JoinerName = (Label)JoinFinalPopUp.Find("join_final_pop_up_card/jplayer1")!;
        MayJoin = true;
        CreatePopUp.Hide();
        JoinPopUp.Hide();
        JoinFinalPopUp.Hide();
        PopUp.Hide();
        CreatorName.Text = JoinerName.Text = PlayerProfile.PlayerName;
        Title.Text = TitleOf("");
        if (Rooms == null) { ShowPopUp(Wrong); return; }
        Loading.Show();
        if (Rooms.IsConnected) OnConnected();
        else Connect();
    }

    public override void OnConnected()
    {
        Connected = true;
        Loading.Hide();
        if (_returning && !_returnAsked) AskReturn();
        else if (!_returning) MayJoin = true;
    }

    public override void OnConnectFailed(string why)
    {
        Loading.Hide();
        if (_returning)
        {
            _returning = false;
            ColourChoice.TableFeeNotReturned(why, why == "" ? Messages.NoInternet : why, leaving: false);
            return;
        }
        ShowPopUp(why == "" ? Messages.NoInternet : why);
    }

    private int Holding()
    {
        var store = App.Get<ISettingsStore>();
        // Only coins that can be staked here count: the bonus balance never pays a table.
        return Profile.Number(store.GetString("player_special_coin")) + Profile.Number(store.GetString("player_win_coin"));
    }

    public void CreateRoom()
    {
        if (!ColourChoice.PaidUnplayed && Holding() < MatchSeats.EntryFee) { ShowPopUp(ColourChoice.NotEnough); return; }
        if (!Connected || Rooms?.IsConnected != true) { ShowPopUp(Messages.NoInternet); return; }
        MayJoin = false;
        // The creator's fee is booked first: the service makes a table only on a paid seat.
        ColourChoice.PayTable(Create);
    }

    private void Create()
    {
        Loading.Show();
        MayJoin = false;
        TableCode = App.Random.Next(10000000, 99999999);
        var setUp = Find<TableSetUp>();
        var options = new RoomOptions
        {
            Visible = true, MaxPlayers = setUp.Seats,
            Properties = { [RoomEvents.CoinProperty] = MatchSeats.EntryFee.ToString(CultureInfo.InvariantCulture) },
        };
        if (Rated) options.Properties[Protocol.Players.RatingCard.RatedProperty] = "1";
        if (setUp.Seats > 2)
        {
            options.Properties[RoomEvents.SeatsProperty] = setUp.Seats.ToString(CultureInfo.InvariantCulture);
            options.Properties[RoomEvents.FillProperty] = setUp.Fill ? "1" : "0";
        }
        Rooms!.Create(TableCode.ToString(CultureInfo.InvariantCulture), options);
    }

    public void JoinRoom()
    {
        MayJoin = true;
        EnterRoomCode.Text = "";
        JoinPopUp.Show();
    }

    public void JoinSubmit()
    {
        var code = EnterRoomCode.Text.Trim();
        // A table's code is its 8 digits; anything else cannot name one.
        if (code.Length != 8 || !code.All(char.IsAsciiDigit)) { ShowPopUp("Enter the table's 8-digit code"); return; }
        if (!Connected) { ShowPopUp(Messages.NoInternet); return; }
        Loading.Show();
        MayJoin = true;
        Rooms!.JoinByName(code);
    }

    public override void OnJoined(RoomInfo room)
    {
        Loading.Hide();
        TableFee = room.Properties.TryGetValue(RoomEvents.CoinProperty, out var coin) ? coin : "";
        AtRatedTable = room.Properties.GetValueOrDefault(Protocol.Players.RatingCard.RatedProperty) == "1";
        Seats = room.MaxPlayers;
        Fills = room.Properties.GetValueOrDefault(RoomEvents.FillProperty) == "1";
        People = [.. room.Players.Select(p => p.Name)];
        if (!MayJoin)
        {
            App.Get<MatchRecord>().MadeRoom = 1;
            GuestName.Text = Waiting;
            RoomCode.Text = TableCode.ToString(CultureInfo.InvariantCulture);
            Title.Text = TitleOf(PlayerProfile.PlayerName);
            CreatePopUp.Show();
            ShowPeople();
            return;
        }
        App.Get<MatchRecord>().MadeRoom = 0;
        JoinPopUp.Hide();
        JoinFinalPopUp.Show();
        if (room.Players.FirstOrDefault() is { } creator) Title.Text = TitleOf(creator.Name);
        ShowPeople();
        Rooms!.Raise(RoomEvents.JoinerHello, [PlayerProfile.PlayerName, PlayerProfile.PlayerId]);
    }

    public override void OnJoinFailed(string why) => Refused(why);
    public override void OnCreateFailed(string why) => Refused(why);

    private void Refused(string why)
    {
        App.Log($"rooms: private table refused ({why})");
        Loading.Hide();
        MayJoin = true;
        // The fee paid for the table stays paid: the next create uses it, and leaving asks it back.
        ShowPopUp(why == FeeReturn.NoFee || ModerationTexts.IsOnlineBlock(why) ? Words(why) : Wrong);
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
            Find<PrivateTableEvents>().FeeText.Text = "";
            ReturnFee(Words(why), leaving: false);
        }
        else if (what == "event " + RoomEvents.MatchStart.ToString(CultureInfo.InvariantCulture))
        {
            Loading.Hide();
            Find<PrivateTableEvents>().StartButton.Show();
            ShowPopUp(Words(why));
        }
    }

    /// <summary>Asks the service for the paid, unplayed fee of this table back; without one, the lobby opens (or nothing happens).</summary>
    private void ReturnFee(string why, bool leaving)
    {
        if (!ColourChoice.PaidUnplayed || Rooms == null)
        {
            if (leaving) Lobby();
            else if (why != "") ShowPopUp(why);
            return;
        }
        _returning = true;
        _returnAsked = false;
        _leaving = leaving;
        _stopped = why;
        Loading.Show();
        // The seat is given up first: a fee still bound to a seat at the table is not the player's to get back.
        if (Rooms.Room != null)
        {
            Rooms.Leave();
            CreatePopUp.Hide();
            JoinFinalPopUp.Hide();
        }
        if (Rooms.IsConnected) AskReturn();
        else Connect();
    }

    private void AskReturn()
    {
        _returnAsked = true;
        Rooms!.ReturnFee(ColourChoice.FeeKey);
    }

    public override void OnFeeReturned(FeeReturn answer)
    {
        if (!_returning) return;
        _returning = false;
        Loading.Hide();
        if (answer.Ok) ColourChoice.TableFeeReturned(answer, _stopped, _leaving);
        else ColourChoice.TableFeeNotReturned(answer.Error, _stopped != "" ? _stopped : Words(answer.Error), _leaving);
    }

    private void Lobby()
    {
        Rooms?.Disconnect();
        SwitchTo(ScreenNames.Lobby);
    }

    public override void OnPlayerEntered(RoomPlayer player)
    {
        if (IsTable && !People.Contains(player.Name)) People = [.. People, player.Name];
        ShowPeople();
        if (!MayJoin) Rooms!.Raise(RoomEvents.CreatorHello, [PlayerProfile.PlayerName, PlayerProfile.PlayerId]);
    }

    /// <summary>The other side left before the match: the table is over, and a paid fee is asked back first.
    /// At a table of three or four only the creator's going ends it; the others keep their seats.</summary>
    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (_started) return;
        if (IsTable && (People.Length == 0 || player.Name != People[0] || !MayJoin))
        {
            People = [.. People.Where(n => n != player.Name)];
            ShowPeople();
            return;
        }
        ReturnFee(LeftTable, leaving: true);
    }

    /// <summary>Seats of the table joined or made (2 until one is).</summary>
    public int Seats = 2;
    /// <summary>Its empty seats go to computer players at the start.</summary>
    public bool Fills;
    /// <summary>Who sits at the table, the creator first.</summary>
    public string[] People = [];
    public bool IsTable => Seats > 2;

    /// <summary>A table of three or four: who sits at it, on whichever panel is open.</summary>
    public void ShowPeople()
    {
        if (!IsTable) return;
        var names = string.Join(", ", People);
        var seats = $"{People.Length.ToString(CultureInfo.InvariantCulture)} of {Seats.ToString(CultureInfo.InvariantCulture)} seats taken";
        var fill = Fills ? "computer players take the empty seats" : "every seat must be taken";
        if (CreatePopUp.Find("create_pop_up_card") is { } card)
        {
            foreach (var n in new[] { "player1", "player2", "player1_avatar", "player2_avatar", "player1_vs" }) card.Find(n)?.Hide();
            if (card.Find("table_people") is Label l) l.Text = $"{names}\n{seats} · {fill}";
        }
        if (JoinFinalPopUp.Find("join_final_pop_up_card") is { } joined)
        {
            foreach (var n in new[] { "jplayer1", "jplayer2", "jplayer1_avatar", "jplayer2_avatar", "jplayer1_vs" }) joined.Find(n)?.Hide();
            if (joined.Find("join_wait") is Label wait)
            {
                wait.Text = $"{names}\n{seats}. The table's creator starts the match; {fill}.";
                wait.FontSize = Theme.BodySize - 4;
                wait.Color = Theme.CardText;
                // In the room the two avatars left, between the title and the button.
                (wait.Y, wait.Height, wait.VAlign) = (380, 380, VAlign.Middle);
            }
        }
    }

    public const string LeftTable = "Your friend left the table before the match began.";

    private bool _started;

    public override void OnMatchStarted(string commitment)
    {
        OnlineMatchInfo.Commitment = commitment;
        _started = true;
        // The creator's start was taken: every seat is paid, and the board opens (a table's once its seats are told).
        if (!MayJoin && !IsTable) ColourChoice.Play();
    }

    public void Share()
    {
        if (TableCode == 0) return;
        var told = App.Get<IShare>().Share(ShareSubject, ShareText(TableCode, App.Get<AppSettings>().DownloadLink), ShareChooser);
        if (told != null) ShowPopUp(told);
    }

    /// <summary>The creator starts: the service begins the match only with both seats paid; the joiner hears event 6, and both boards open.</summary>
    public void StartMatch()
    {
        Find<PrivateTableEvents>().StartButton.Hide();
        Loading.Show();
        Rooms?.Raise(RoomEvents.MatchStart, ["1"]);
    }

    public void CloseTable() => Back();

    /// <summary>Back to the lobby: a fee paid for a table that never played is asked back first.</summary>
    public void Back()
    {
        if (_started) { Lobby(); return; }
        ReturnFee("", leaving: true);
    }

    public void PayFee() => Rooms?.Raise(RoomEvents.EntryFee, [MatchSeats.EntryFee.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>The joiner's check of the creator's fee: it is paid for this seat, then the creator hears it is covered.</summary>
    public void CheckFee()
    {
        if (ColourChoice.PaidUnplayed || Holding() >= MatchSeats.EntryFee) ColourChoice.PayTable(ConfirmFee);
        else ShowPopUp(ColourChoice.NotEnough);
    }

    public void ConfirmFee() => Rooms?.Raise(RoomEvents.FeeCovered, ["1"]);

    public void SendTurn() => Rooms?.Raise(RoomEvents.PassTurn, ["1"]);

    public void SendRolledNumber(int number) => Rooms?.Raise(RoomEvents.DieRolled, [number.ToString(CultureInfo.InvariantCulture)]);

    public void ShowPopUp(string text)
    {
        PopUpText.Text = text;
        PopUp.Show();
    }

    public void CrossPopUp() => PopUp.Hide();
}
