using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Wallet;

/// <summary>
/// A list the server keeps for the player, filled from one request when its screen opens. The
/// template row is the first row; every further row is a copy below it, 300 units apart.
/// </summary>
public abstract class HistoryList : ApiComponent
{
    public const float RowPitch = 300, RowGap = 24, RowHeight = RowPitch - RowGap;
    public Picture row_template = null!;
    public ScrollArea mRect = null!;
    public string url = "";
    public string ret = "";

    protected abstract string Endpoint { get; }
    protected abstract string Empty { get; }
    protected abstract string BackTo { get; }
    protected abstract (string Key, string Value)[] Fields();
    /// <summary>Fills a row's texts from the fields of one list element.</summary>
    protected abstract void Fill(Node row, string[] f);
    protected virtual string Icon => Pictures.IconHistory;

    public override void Start()
    {
        url = Base + Endpoint;
        pop.Hide();
        loading.Hide();
        row_template.Hide();
        StartSequence(Load(), Name + ".fill");
    }

    private IEnumerator Load()
    {
        loading.Show();
        var request = Post(url, Fields());
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPop(Empty); yield break; }
        for (var i = 2; i < split.Count; i++)
        {
            var copy = Row(mRect, "row" + i, i - 1, Icon);
            Fill(copy, split.Record(i));
        }
        row_template.Show();
        Fill(row_template, split.Record(1));
    }

    /// <summary>One row: an icon, a title, a line under it, a status chip and an optional badge line.</summary>
    public static Picture Row(ScrollArea list, string name, int index, string icon)
    {
        var row = Kit.ListRow(list, name, index, RowHeight, RowGap);
        var w = row.Width;
        row.Add(new Picture("icon", icon, 90, RowHeight / 2, 100, 100) { Tint = icon is Pictures.Coin or Pictures.Trophy or Pictures.Board ? Rgba.White : Theme.Sky });
        row.Add(new Label("title", "", 185 + 280, 100, 560, 70) { FontSize = Theme.BodySize + 4, Bold = true, Color = Theme.CardText, Align = Align.Left });
        row.Add(new Label("detail", "", 185 + 280, 160, 560, 50) { FontSize = Theme.SmallSize - 2, Color = Theme.CardMuted, Align = Align.Left });
        var badge = row.Add(new Node("badge", 185 + 280, 218, 560, 60));
        badge.Add(new Picture("badge_icon", Pictures.Robot, 30, 30, 56, 56) { Tint = Theme.Sky });
        badge.Add(new Label("badge_text", "", 320, 30, 500, 56) { FontSize = Theme.SmallSize - 4, Color = Theme.CardText, Bold = true, Align = Align.Left });
        badge.Hide();
        var chip = row.Add(new Picture("chip", Pictures.Panel, w - 140, RowHeight / 2, 230, 84) { Tint = Theme.CardButton, Corner = 42 });
        chip.Add(new Label("status", "", 115, 42, 220, 70) { FontSize = Theme.SmallSize - 2, Bold = true, Color = Theme.CardText });
        // Shown on a game whose log the server keeps.
        var replay = Kit.CardSecondary(row, "replay", "Replay", w - 140, RowHeight / 2 + 92, null, 200, 66);
        replay.FontSize = Theme.SmallSize - 4;
        replay.Hide();
        return row;
    }

    protected static Label Title(Node row) => (Label)row.Find("title")!;
    protected static Label Detail(Node row) => (Label)row.Find("detail")!;
    protected static Label Status(Node row) => (Label)row.Find("chip/status")!;
    protected static string F(string[] f, int i) => i < f.Length ? f[i] : "";

    protected static void Chip(Node row, string text, Rgba tint, Rgba ink)
    {
        Status(row).Text = text;
        Status(row).Color = ink;
        ((Picture)row.Find("chip")!).Tint = tint;
    }

    /// <summary>Opponents who were computer players carry the computer badge and say so.</summary>
    protected static void Computers(Node row, string text)
    {
        var badge = row.Find("badge")!;
        ((Label)badge.Find("badge_text")!).Text = text;
        badge.Show();
    }

    /// <summary>Fetches the game's log from the server (the player's own, with its credentials) and opens its replay.</summary>
    public void open_replay(long id) => StartSequence(Replays.ServerReplays.Open(this, id, Screen.Name), Name + ".replay");

    /// <summary>Shows a row's replay button under its chip (moved up to make room), tapping to <paramref name="onTap"/>.</summary>
    protected static void ShowReplay(Node row, string text, Action onTap)
    {
        var chip = row.Find("chip")!;
        chip.Position = new System.Numerics.Vector2(chip.Position.X, RowHeight / 2 - 30);
        var replay = (Button)row.Find("replay")!;
        replay.Text = text;
        replay.OnTap = onTap;
        replay.Operation = "replay.open";
        replay.Show();
    }

    public void back() => SwitchTo(BackTo);

    public override void cross_pop()
    {
        pop.Hide();
        SwitchTo(BackTo);
    }
}

/// <summary>Purchases: date, coins and whether the order was paid.</summary>
public sealed class history_pkt : HistoryList
{
    protected override string Endpoint => WalletPaths.BuyHistory;
    protected override string Empty => WalletMessages.NoPurchases;
    protected override string BackTo => ScreenNames.pkt;
    protected override string Icon => Pictures.Coin;
    protected override (string Key, string Value)[] Fields() =>
        [("phone", player_data.mobile), ("password", Store.GetString("password"))];

    protected override void Fill(Node row, string[] f)
    {
        Detail(row).Text = F(f, 0);
        Title(row).Text = F(f, 1) + " coins";
        var paid = F(f, 2) == "Successful";
        Chip(row, F(f, 2), paid ? Theme.Accent.WithAlpha(0.18f) : Theme.CardButton, paid ? Rgba.Hex("#137a4d") : Theme.CardMuted);
    }
}

/// <summary>Withdrawals: date, coins and where the request stands.</summary>
public sealed class coin_out_his : HistoryList
{
    public static readonly string[] StatusTexts = ["Processing", "Cancel", "Failed", "Successful"];

    protected override string Endpoint => WalletPaths.WithdrawHistory;
    protected override string Empty => WalletMessages.NoWithdrawals;
    protected override string BackTo => ScreenNames.pkt;
    protected override string Icon => Pictures.IconWallet;
    protected override (string Key, string Value)[] Fields() =>
        [("user_id", player_data.player_id), .. WalletRequests.Credentials(Store)];

    /// <summary>"0".."3" as the player reads them; any other value leaves the row's text.</summary>
    public static string? StatusOf(string code) => code switch
    {
        "0" => StatusTexts[0], "1" => StatusTexts[1], "2" => StatusTexts[2], "3" => StatusTexts[3], _ => null,
    };

    protected override void Fill(Node row, string[] f)
    {
        Detail(row).Text = F(f, 0);
        Title(row).Text = F(f, 2) + " win coins";
        if (StatusOf(F(f, 1)) is not { } status) return;
        var (tint, ink) = F(f, 1) switch
        {
            "3" => (Theme.Accent.WithAlpha(0.18f), Rgba.Hex("#137a4d")),
            "0" => (Theme.Primary.WithAlpha(0.25f), Rgba.Hex("#7a4b00")),
            _ => (Theme.Danger.WithAlpha(0.15f), Rgba.Hex("#b3261e")),
        };
        Chip(row, status, tint, ink);
    }
}

/// <summary>Two- and four-player games: what they cost or paid, when, and the result.</summary>
public abstract class GameHistory : HistoryList
{
    protected abstract int Seats { get; }
    protected override string Empty => WalletMessages.NoGames;
    protected override string BackTo => ScreenNames.game_history;
    protected override string Icon => Pictures.Board;
    protected override (string Key, string Value)[] Fields() =>
        [("user_id", player_data.player_id), .. WalletRequests.Credentials(Store)];

    /// <summary>"0" lost, "1" won; any other value leaves the row's text.</summary>
    public static string? ResultOf(string code) => code switch { "0" => "Loose", "1" => "Win", _ => null };

    protected override void Fill(Node row, string[] f)
    {
        Detail(row).Text = F(f, 1);
        Title(row).Text = F(f, 2);
        if (ResultOf(F(f, 0)) is { } result)
        {
            var won = result == "Win";
            Chip(row, result, won ? Theme.Accent.WithAlpha(0.18f) : Theme.Danger.WithAlpha(0.15f), won ? Rgba.Hex("#137a4d") : Rgba.Hex("#b3261e"));
        }
        if (Opponents(f) is { } who) Computers(row, who);
        if (long.TryParse(F(f, 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var log) && log > 0)
            ShowReplay(row, "Replay", () => open_replay(log));
    }

    /// <summary>
    /// The computer players of the game, when the row tells them: four-seat games and free games are
    /// always played against computer players; a row may also name its opponents itself.
    /// </summary>
    private string? Opponents(string[] f)
    {
        var told = F(f, 3);
        if (told.Contains("Computer", StringComparison.Ordinal)) return told;
        if (told != "") return null;
        if (Seats == 4) return "Against 3 Computer players";
        return F(f, 2).StartsWith("Free game", StringComparison.Ordinal) ? "Against a Computer player" : null;
    }
}

public sealed class gs_two : GameHistory
{
    protected override int Seats => 2;
    protected override string Endpoint => WalletPaths.TwoPlayerGames;
}

public sealed class gs_four : GameHistory
{
    protected override int Seats => 4;
    protected override string Endpoint => WalletPaths.FourPlayerGames;
}

/// <summary>The game-history menu: two-player, four-player and tournament games.</summary>
public sealed class game_history_sc : Component
{
    public void two_player_his() => SwitchTo(ScreenNames.game_hist_2player);
    public void four_player_his() => SwitchTo(ScreenNames.game_hist_4players);
    public void tournament_his() => SwitchTo(ScreenNames.game_hist_tournament);
    public void local_matches() => Replays.match_replays.Open(this, ScreenNames.game_history);
    public void back() => SwitchTo(ScreenNames.prize_open);
}
