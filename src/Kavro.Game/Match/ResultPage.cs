using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Turns;

namespace Kavro.Game.Match;

/// <summary>
/// The result of a match: who won and the final ranking, then (for coin and tournament matches) the
/// uploads. Matches of the entry page's offline buttons need no account and upload nothing.
/// </summary>
public sealed class ResultPage : Component
{
    private Board.MatchEntry MatchEntry => App.Get<Board.MatchEntry>();
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const string ScreenName = ScreenNames.Result;
    /// <summary>An expert computer player sat at the table (match entry sets it): the record's kind "S".</summary>
    private bool SpecialComputer => App.Get<MatchEntry>().SpecialComputer;

    public const string LostByLeaving = MatchRecord.LostByLeaving;

    [NodeName("p1")] public Label Name1 = null!;
    [NodeName("p2")] public Label Name2 = null!;
    [NodeName("p3")] public Label Name3 = null!;
    [NodeName("p4")] public Label Name4 = null!;
    [NodeName("s1")] public Label Points1 = null!;
    [NodeName("s2")] public Label Points2 = null!;
    [NodeName("s3")] public Label Points3 = null!;
    [NodeName("s4")] public Label Points4 = null!;
    [NodeName("i1")] public Picture Row1 = null!;
    [NodeName("i2")] public Picture Row2 = null!;
    [NodeName("i3")] public Picture Row3 = null!;
    [NodeName("i4")] public Picture Row4 = null!;
    [NodeName("win")] public Node WinPanel = null!;
    [NodeName("resultimg")] public Node ResultImage = null!;
    [NodeName("loose")] public Node LosePanel = null!;
    [NodeName("win_score")] public Node WinScore = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("name_s")] public Label WinLine = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("win_text")] public Label WinText = null!;
    [NodeName("lost_text")] public Label LostText = null!;
    [NodeName("celebrate")] public Effect Celebrate = null!;

    public int WinPrize, BonusPrize, ShownPrize, Won, FailedStep, FreeGame;
    public string RecordKind = "", RecordUrl = "";
    /// <summary>The won match's credit has been applied on this screen (a repeated update sends it again, never adds it again).</summary>
    public bool Credited;
    /// <summary>The game type the match was played as, before this screen folded it into "vsmp".</summary>
    public string PlayedType = "";
    /// <summary>Every upload of this result has gone through.</summary>
    public bool Uploaded;

    private Picture[] Rows => [Row1, Row2, Row3, Row4];

    public bool Offline => Record.OpenedFrom == ScreenNames.OfflineBoard;
    /// <summary>Whether the app holds a signed-in account (the entry page's offline matches need none).</summary>
    public bool SignedIn => App.Get<Platform.ISettingsStore>().GetString("login") == "yes" && PlayerProfile.PlayerId != "";
    private IResultUploads? Uploads => Offline || !SignedIn ? null : App.TryGet<IResultUploads>();

    public override void Start()
    {
        WinScore.Hide();
        FailedStep = FreeGame = Won = 0;
        Credited = Uploaded = false;
        RecordKind = SpecialComputer ? "S" : "N";
        var type = Seats.GamePlayType;
        PlayedType = type;
        MatchEntry.WinnerId = Record.PutOut == 1 ? MatchEntry.Seat1Id : MatchEntry.IdOf(Record.Finisher, PlayerProfile.PlayerId);
        if (type == "tournament") RecordUrl = ApiPaths.Of(ApiEndpoints.TournamentScore);
        else
        {
            if (type == "pvt") { RecordKind = "private"; Seats.GamePlayType = "vsmp"; }
            if (type == "vspc") { FreeGame = 1; Seats.GamePlayType = "vsmp"; }
            RecordUrl = Seats.PlayerCount == 2 ? ApiPaths.Of(ApiEndpoints.TwoPlayerRecord) : ApiPaths.Of(ApiEndpoints.FourPlayerRecord);
        }
        var coinGame = Seats.GamePlayType == GameType.CoinMatch;
        PopUp.Hide();
        Loading.Hide();
        LosePanel.Hide();
        if (Record.PlayerWon == 0)
        {
            if (coinGame && Uploads != null) Loading.Show();
            if (FreeGame == 1) BonusPrize = 0; else WinPrize = Seats.EntryFee;
            WinPanel.Hide();
            ResultImage.Show();
        }
        else
        {
            if (coinGame && Uploads != null) Loading.Show();
            if (FreeGame == 1) { BonusPrize = PlayerProfile.FreeGamePrize; WinPrize = 0; }
            else { WinPrize = Record.MatchPot * 9 / 10; BonusPrize = 0; }
            Won = 1;
            WinPanel.Show();
            ResultImage.Hide();
        }
        if (Record.PutOut == 1)
        {
            foreach (var row in Rows) row.Hide();
            ((Label)LosePanel.Find("loose_text")!).Text = Record.LostWhy;
            Record.LostWhy = LostByLeaving;
            LosePanel.Show();
            if (coinGame) Uploading();
        }
        else
        {
            FillRows();
            ShownPrize = FreeGame == 1 ? PlayerProfile.FreeGamePrize : Record.MatchPot * 9 / 10;
            if (coinGame && !Offline && ShownPrize > 0)
            {
                WinLine.Text = Name1.Text + " WIN " + ShownPrize + " COIN";
                WinScore.Show();
            }
            if (coinGame) Uploading();
        }
        if (Seats.GamePlayType == GameType.Tournament) SendTournamentScore();
        if (!coinGame || Uploads == null) Uploaded = true;
        Banner();
        PlayAgainButton.SetActive(CanPlayAgain);
    }

    [NodeName("again")] public Button PlayAgainButton = null!;

    /// <summary>The chain of uploads has finished.</summary>
    public void Done() => Uploaded = true;

    private void FillRows()
    {
        Label[] names = [Name1, Name2, Name3, Name4], scores = [Points1, Points2, Points3, Points4];
        var rows = Rows;
        var marks = SeatMarks.MarksOn(App);
        foreach (var row in rows) row.Hide();
        if (Seats.PlayerCount == 2)
        {
            Fill(rows[0], names[0], scores[0], Record.WinnerName, Record.WinnerPoints, Record.WinnerSeat, marks);
            Fill(rows[1], names[1], scores[1], Record.RunnerUpName, Record.RunnerUpPoints, Record.RunnerUpSeat, marks);
            return;
        }
        var shown = Seats.PlayerCount == 3 ? 3 : 4;
        for (var k = 1; k <= shown; k++)
            Fill(rows[k - 1], names[k - 1], scores[k - 1], Record.RankNames[4 - k], Record.RankPoints[4 - k], Record.RankSeats[4 - k], marks);
    }

    private void Fill(Picture row, Label name, Label score, string who, int points, int seat, bool marks)
    {
        row.Show();
        name.Text = who;
        score.Text = points.ToString();
        var computer = seat is >= 1 and <= 4 && Record.IsComputer(seat);
        var kind = seat is >= 1 and <= 4 ? Record.KindText(seat) : null;
        row.Find("robot")!.Active = computer;
        var tag = (Label)row.Find("kind")!;
        tag.Text = kind ?? "";
        tag.Active = kind != null;
        if (seat is >= 1 and <= 4) SeatMarks.SeatToken((Picture)row.Find("seat")!, SeatMarks.ColourShown(App, seat), marks);
    }

    private void Banner()
    {
        var top = Name1.Text;
        if (Seats.GamePlayType == GameType.PassAndPlay && Record.PutOut == 0)
        {
            WinPanel.Show();
            ResultImage.Hide();
            WinText.Text = top + " wins!";
        }
        else WinText.Text = "You won!";
        LostText.Text = Record.PutOut == 1 ? "You lost" : top + " wins";
        if (WinPanel.Active) Celebrate.Play();
    }

    // ---- uploads (coin and tournament matches) ----

    public void Uploading()
    {
        FailedStep = 0;
        if (Uploads is { } u) { Loading.Show(); u.Uploading(this); }
        else Loading.Hide();
    }

    public void SendBalances()
    {
        if (Uploads is { } u) u.SendBalances(this);
        else { Loading.Hide(); PopUp.Hide(); }
    }

    public void RepeatBalances() => SendBalances();

    public void SendTournamentScore()
    {
        FailedStep = 0;
        if (Seats.GamePlayType == GameType.Tournament) App.TryGet<TournamentResultSender>()?.FromResult?.Invoke(this);
        else if (Uploads is { } u) { Loading.Show(); u.SendTournamentScore(this); }
        else Loading.Hide();
    }

    /// <summary>Closes the message and repeats the step that failed.</summary>
    public void CrossPopUp()
    {
        PopUp.Hide();
        Loading.Show();
        switch (FailedStep)
        {
            case 2: Uploading(); break;
            case 1: SendBalances(); break;
            case 3: SendTournamentScore(); break;
            default: Loading.Hide(); break;
        }
    }

    /// <summary>Leaves the result: the entry page after an offline match, else the lobby or the tournament.</summary>
    public void Back()
    {
        if (Offline || Seats.GamePlayType == GameType.PassAndPlay) SwitchTo(ScreenNames.FirstPage);
        else if (Seats.GamePlayType == GameType.Tournament) SwitchTo(App.HasScreen("tournament") ? "tournament" : "first_page");
        else SwitchTo(App.HasScreen("prize_open") ? "prize_open" : "first_page");
    }

    /// <summary>Offline matches, and coin matches from the lobby (the fee is asked again), can be played again.</summary>
    public bool CanPlayAgain => Offline || MatchEntry.EnteredFrom == ScreenNames.CoinMatchColourChoice && PlayedType == GameType.CoinMatch;

    /// <summary>Another match of the same kind: the same seats offline, the same coin game's colour and fee screen from the lobby.</summary>
    public void PlayAgain()
    {
        if (!CanPlayAgain) return;
        Seats.GamePlayType = PlayedType;
        if (Offline)
        {
            SwitchTo(Record.OpenedFrom);
            return;
        }
        Seats.Kinds = [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer];
        SwitchTo(ScreenNames.CoinMatchColourChoice);
    }
}
