using System.Globalization;
using Kavro.Engine;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The match information pop-up on the board: the seats, the entry fee, the prize and the kind of match.</summary>
public sealed class MatchInfoPopUp : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("match_pop")] public Node MatchPopUp = null!;
    [NodeName("pop_players")] public Label PopUpPlayers = null!;
    [NodeName("pop_fee")] public Label PopUpFee = null!;
    [NodeName("pop_prize")] public Label PopUpPrize = null!;
    [NodeName("pop_mode")] public Label PopUpMode = null!;

    public override void Start() => MatchPopUp.Hide();

    /// <summary>The prize shown: fee × seats × 0.9 in single precision, in its shortest decimal form.</summary>
    public static string Prize(int fee, int seats) => (fee * seats * 0.9f).ToString(CultureInfo.InvariantCulture);

    public static string ModeLabel(string type) => type switch
    {
        GameType.VersusComputer => "Free",
        GameType.CoinMatch or GameType.Online => "Prize",
        GameType.Tournament => "Tournament",
        _ => "Pass and play",
    };

    public void OnPopUp()
    {
        PopUpPlayers.Text = Seats.PlayerCount.ToString(CultureInfo.InvariantCulture);
        PopUpFee.Text = Seats.EntryFee.ToString(CultureInfo.InvariantCulture);
        // A free game pays its bonus coins, not a share of a pot.
        PopUpPrize.Text = Seats.GamePlayType == GameType.VersusComputer && App.Get<Account.PlayerProfile>().FreeGamePrize > 0
            ? App.Get<Account.PlayerProfile>().FreeGamePrize.ToString(CultureInfo.InvariantCulture) + " bonus"
            : Prize(Seats.EntryFee, Seats.PlayerCount);
        PopUpMode.Text = ModeLabel(Seats.GamePlayType);
        MatchPopUp.Show();
    }

    public void ClosePopUp() => MatchPopUp.Hide();

    /// <summary>The info button under the board, beside the keys' hint, and the pop-up it opens.</summary>
    public static void Build(Screen s)
    {
        var c = s.Attach(new MatchInfoPopUp());
        s.Add(new Button("on_pop", "", Kit.W - 90, 1855, 110, 110)
        {
            Image = Pictures.Circle, Tint = Rgba.White.WithAlpha(0.14f), Icon = Pictures.IconInfo, OnTap = c.OnPopUp, Operation = "game_play_pop.on_pop", Order = 60,
        });
        var popUp = Kit.Modal(s, "match_pop", 860, 760, "This match", order: 890);
        var card = Kit.ModalCard(popUp);
        (string caption, string value)[] rows = [("Players", "pop_players"), ("Entry fee", "pop_fee"), ("Prize", "pop_prize"), ("Mode", "pop_mode")];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 220 + i * 110;
            card.Add(new Picture(rows[i].value + "_row", Pictures.Panel, 430, y, 760, 90) { Tint = Theme.CardButton, Corner = 28 });
            Kit.Text(card, rows[i].value + "_caption", rows[i].caption, 260, y, 360, 60, Theme.BodySize, Theme.CardMuted, Align.Left);
            Kit.Text(card, rows[i].value, "", 600, y, 360, 60, Theme.BodySize, Theme.CardText, Align.Right, bold: true);
        }
        Kit.Primary(card, "close_pop", "Close", 430, 680, c.ClosePopUp, 420, 120).Operation = "game_play_pop.close_pop";
    }
}
