using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Shell.Ui;
using Kavro.Protocol;

namespace Kavro.Game.Board;

/// <summary>The match information pop-up on the board: the seats, the entry fee, the prize and the kind of match.</summary>
public sealed class game_play_pop : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public Node match_pop = null!;
    public Label pop_players = null!, pop_fee = null!, pop_prize = null!, pop_mode = null!;

    public override void Start() => match_pop.Hide();

    /// <summary>The prize shown: fee × seats × 0.9 in single precision, in its shortest decimal form.</summary>
    public static string Prize(int fee, int seats) => (fee * seats * 0.9f).ToString(CultureInfo.InvariantCulture);

    public static string ModeLabel(string type) => type switch
    {
        GameType.vspc => "Free",
        GameType.vsmp or GameType.pvt => "Prize",
        GameType.tournament => "Tournament",
        _ => "Pass and play",
    };

    public void on_pop()
    {
        pop_players.Text = player_status.num_of_player.ToString(CultureInfo.InvariantCulture);
        pop_fee.Text = player_status.coin.ToString(CultureInfo.InvariantCulture);
        // A free game pays its bonus coins, not a share of a pot.
        pop_prize.Text = player_status.game_play_type == GameType.vspc && App.Get<Account.player_data>().free_bonus > 0
            ? App.Get<Account.player_data>().free_bonus.ToString(CultureInfo.InvariantCulture) + " bonus"
            : Prize(player_status.coin, player_status.num_of_player);
        pop_mode.Text = ModeLabel(player_status.game_play_type);
        match_pop.Show();
    }

    public void close_pop() => match_pop.Hide();

    /// <summary>The info button under the board, beside the keys' hint, and the pop-up it opens.</summary>
    public static void Build(Screen s)
    {
        var c = s.Attach(new game_play_pop());
        s.Add(new Button("on_pop", "", Kit.W - 90, 1855, 110, 110)
        {
            Image = Pictures.Circle, Tint = Rgba.White.WithAlpha(0.14f), Icon = Pictures.IconInfo, OnTap = c.on_pop, Operation = "game_play_pop.on_pop", Order = 60,
        });
        var pop = Kit.Modal(s, "match_pop", 860, 760, "This match", order: 890);
        var card = Kit.ModalCard(pop);
        (string caption, string value)[] rows = [("Players", "pop_players"), ("Entry fee", "pop_fee"), ("Prize", "pop_prize"), ("Mode", "pop_mode")];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 220 + i * 110;
            card.Add(new Picture(rows[i].value + "_row", Pictures.Panel, 430, y, 760, 90) { Tint = Theme.CardButton, Corner = 28 });
            Kit.Text(card, rows[i].value + "_caption", rows[i].caption, 260, y, 360, 60, Theme.BodySize, Theme.CardMuted, Align.Left);
            Kit.Text(card, rows[i].value, "", 600, y, 360, 60, Theme.BodySize, Theme.CardText, Align.Right, bold: true);
        }
        Kit.Primary(card, "close_pop", "Close", 430, 680, c.close_pop, 420, 120).Operation = "game_play_pop.close_pop";
    }
}
