using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Shell;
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
    private MatchRecord ParentPot => App.Get<MatchRecord>();
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    public const string ScreenName = ScreenNames.Result;
    /// <summary>An expert computer player sat at the table (match entry sets it): the record's kind "S".</summary>
    private bool SpecialComputer => App.Get<MatchEntry>().SpecialComputer;

    public const string LostByLeaving = MatchRecord.LostByLeaving;

    [NodeName("p1")] public Label P1 = null!;
    [NodeName("p2")] public Label P2 = null!;
    [NodeName("p3")] public Label P3 = null!;
    [NodeName("p4")] public Label P4 = null!;
    [NodeName("s1")] public Label S1 = null!;
    [NodeName("s2")] public Label S2 = null!;
    [NodeName("s3")] public Label S3 = null!;
    [NodeName("s4")] public Label S4 = null!;
    [NodeName("i1")] public Picture I1 = null!;
    [NodeName("i2")] public Picture I2 = null!;
    [NodeName("i3")] public Picture I3 = null!;
    [NodeName("i4")] public Picture I4 = null!;
    [NodeName("win")] public Node Win = null!;
    [NodeName("resultimg")] public Node ResultImage = null!;
    [NodeName("loose")] public Node Lose = null!;
    [NodeName("win_score")] public Node WinScore = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("name_s")] public Label NameS = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("win_text")] public Label WinText = null!;
    [NodeName("lost_text")] public Label LostText = null!;
    [NodeName("celebrate")] public Effect Celebrate = null!;

    public int Prize, BPrize, Temp, Winx, I, TempPc;
    public string Btype = "", Url = "";
    /// <summary>The won match's credit has been applied on this screen (a repeated update sends it again, never adds it again).</summary>
    public bool Credited;
    /// <summary>The game type the match was played as, before this screen folded it into "vsmp".</summary>
    public string PlayedType = "";
    /// <summary>Every upload of this result has gone through.</summary>
    public bool Uploaded;

    private Picture[] Rows => [I1, I2, I3, I4];

    public bool Offline => ParentPot.OpenedFrom == ScreenNames.OfflineBoard;
    /// <summary>Whether the app holds a signed-in account (the entry page's offline matches need none).</summary>
    public bool SignedIn => App.Get<Platform.ISettingsStore>().GetString("login") == "yes" && PlayerProfile.PlayerId != "";
    private IResultUploads? Uploads => Offline || !SignedIn ? null : App.TryGet<IResultUploads>();

    public override void Start()
    {
        WinScore.Hide();
        I = TempPc = Winx = 0;
        Credited = Uploaded = false;
        Btype = SpecialComputer ? "S" : "N";
        var type = PlayerStatus.GamePlayType;
        PlayedType = type;
        MatchEntry.Wid = ParentPot.WinSafe == 1 ? MatchEntry.P1id : MatchEntry.IdOf(ParentPot.Finisher, PlayerProfile.PlayerId);
        if (type == "tournament") Url = ApiPaths.Of(ApiEndpoints.TournamentScore);
        else
        {
            if (type == "pvt") { Btype = "private"; PlayerStatus.GamePlayType = "vsmp"; }
            if (type == "vspc") { TempPc = 1; PlayerStatus.GamePlayType = "vsmp"; }
            Url = PlayerStatus.NumberOfPlayer == 2 ? ApiPaths.Of(ApiEndpoints.TwoPlayerRecord) : ApiPaths.Of(ApiEndpoints.FourPlayerRecord);
        }
        var coinGame = PlayerStatus.GamePlayType == GameType.CoinMatch;
        PopUp.Hide();
        Loading.Hide();
        Lose.Hide();
        if (ParentPot.PlayerWin == 0)
        {
            if (coinGame && Uploads != null) Loading.Show();
            if (TempPc == 1) BPrize = 0; else Prize = PlayerStatus.Coin;
            Win.Hide();
            ResultImage.Show();
        }
        else
        {
            if (coinGame && Uploads != null) Loading.Show();
            if (TempPc == 1) { BPrize = PlayerProfile.FreeBonus; Prize = 0; }
            else { Prize = ParentPot.TotalCoin * 9 / 10; BPrize = 0; }
            Winx = 1;
            Win.Show();
            ResultImage.Hide();
        }
        if (ParentPot.WinSafe == 1)
        {
            foreach (var row in Rows) row.Hide();
            ((Label)Lose.Find("loose_text")!).Text = ParentPot.LostWhy;
            ParentPot.LostWhy = LostByLeaving;
            Lose.Show();
            if (coinGame) Uploading();
        }
        else
        {
            FillRows();
            Temp = TempPc == 1 ? PlayerProfile.FreeBonus : ParentPot.TotalCoin * 9 / 10;
            if (coinGame && !Offline && Temp > 0)
            {
                NameS.Text = P1.Text + " WIN " + Temp + " COIN";
                WinScore.Show();
            }
            if (coinGame) Uploading();
        }
        if (PlayerStatus.GamePlayType == GameType.Tournament) SendTournamentScore();
        if (!coinGame || Uploads == null) Uploaded = true;
        Banner();
        Again.SetActive(CanPlayAgain);
    }

    [NodeName("again")] public Button Again = null!;

    /// <summary>The chain of uploads has finished.</summary>
    public void Done() => Uploaded = true;

    private void FillRows()
    {
        Label[] names = [P1, P2, P3, P4], scores = [S1, S2, S3, S4];
        var rows = Rows;
        var marks = SeatMarks.MarksOn(App);
        foreach (var row in rows) row.Hide();
        if (PlayerStatus.NumberOfPlayer == 2)
        {
            Fill(rows[0], names[0], scores[0], ParentPot.T1, ParentPot.Rt1, ParentPot.SeatT1, marks);
            Fill(rows[1], names[1], scores[1], ParentPot.T2, ParentPot.Rt2, ParentPot.SeatT2, marks);
            return;
        }
        var shown = PlayerStatus.NumberOfPlayer == 3 ? 3 : 4;
        for (var k = 1; k <= shown; k++)
            Fill(rows[k - 1], names[k - 1], scores[k - 1], ParentPot.Rank[4 - k], ParentPot.Score[4 - k], ParentPot.RankSeat[4 - k], marks);
    }

    private void Fill(Picture row, Label name, Label score, string who, int points, int seat, bool marks)
    {
        row.Show();
        name.Text = who;
        score.Text = points.ToString();
        var computer = seat is >= 1 and <= 4 && ParentPot.IsComputer(seat);
        var kind = seat is >= 1 and <= 4 ? ParentPot.KindText(seat) : null;
        row.Find("robot")!.Active = computer;
        var tag = (Label)row.Find("kind")!;
        tag.Text = kind ?? "";
        tag.Active = kind != null;
        if (seat is >= 1 and <= 4) SeatMarks.SeatToken((Picture)row.Find("seat")!, SeatMarks.ColourShown(App, seat), marks);
    }

    private void Banner()
    {
        var top = P1.Text;
        if (PlayerStatus.GamePlayType == GameType.PassAndPlay && ParentPot.WinSafe == 0)
        {
            Win.Show();
            ResultImage.Hide();
            WinText.Text = top + " wins!";
        }
        else WinText.Text = "You won!";
        LostText.Text = ParentPot.WinSafe == 1 ? "You lost" : top + " wins";
        if (Win.Active) Celebrate.Play();
    }

    // ---- uploads (coin and tournament matches) ----

    public void Uploading()
    {
        I = 0;
        if (Uploads is { } u) { Loading.Show(); u.Uploading(this); }
        else Loading.Hide();
    }

    public void SendBalances()
    {
        if (Uploads is { } u) u.SendBalances(this);
        else { Loading.Hide(); PopUp.Hide(); }
    }

    public void UpdateCoin() => SendBalances();

    public void SendTournamentScore()
    {
        I = 0;
        if (PlayerStatus.GamePlayType == GameType.Tournament) App.TryGet<TournamentResultSender>()?.FromResult?.Invoke(this);
        else if (Uploads is { } u) { Loading.Show(); u.SendTournamentScore(this); }
        else Loading.Hide();
    }

    /// <summary>Closes the message and repeats the step that failed.</summary>
    public void CrossPopUp()
    {
        PopUp.Hide();
        Loading.Show();
        switch (I)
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
        if (Offline || PlayerStatus.GamePlayType == GameType.PassAndPlay) SwitchTo(ScreenNames.FirstPage);
        else if (PlayerStatus.GamePlayType == GameType.Tournament) SwitchTo(App.HasScreen("tournament") ? "tournament" : "first_page");
        else SwitchTo(App.HasScreen("prize_open") ? "prize_open" : "first_page");
    }

    /// <summary>Offline matches, and coin matches from the lobby (the fee is asked again), can be played again.</summary>
    public bool CanPlayAgain => Offline || MatchEntry.EnteredFrom == ScreenNames.CoinMatchColourChoice && PlayedType == GameType.CoinMatch;

    /// <summary>Another match of the same kind: the same seats offline, the same coin game's colour and fee screen from the lobby.</summary>
    public void PlayAgain()
    {
        if (!CanPlayAgain) return;
        PlayerStatus.GamePlayType = PlayedType;
        if (Offline)
        {
            SwitchTo(ParentPot.OpenedFrom);
            return;
        }
        PlayerStatus.Type = [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Computer];
        SwitchTo(ScreenNames.CoinMatchColourChoice);
    }
}
