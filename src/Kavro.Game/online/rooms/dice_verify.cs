using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Shell.Ui;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// "Verify dice" on the result of an online match: once the service has revealed its secret, every
/// roll is computed again from it and the seeds, and held against the commitment published at the
/// start and against the dice this phone was sent. A match against a person and a coin match the
/// service played with its computer seats both offer it; beside "Play again" it takes half the row.
/// </summary>
public sealed class dice_verify : Component
{
    public Button verify = null!;
    public Node verify_panel = null!;
    public Label verify_text = null!, verify_detail = null!;

    public override void Start()
    {
        verify.Hide();
        verify_panel.Hide();
    }

    public override void Update(float dt)
    {
        if (verify.Active || verify_panel.Active || !ServiceDice || !OnlineMatchInfo.HasResult) return;
        verify.Show();
        if (Screen.Find("play_again") is { } again) Arrange(again, verify);
    }

    /// <summary>The match's dice came from the room service: against a person, or the service's computer seats.</summary>
    private static bool ServiceDice => Match.result.opened_from == ScreenNames.pvt_game_play
        && (Game.Board.player_name.online_opponent || player_status.by_service);

    /// <summary>Half the row each, a gap between, when both buttons show.</summary>
    public const float HalfWidth = 450, HalfGap = 20;

    /// <summary>"Play again" and "Verify dice" share the row under Continue: side by side when both show, each alone across it.</summary>
    public static void Arrange(Node again, Node verify)
    {
        var both = again.Active && verify.Active;
        var offset = (HalfWidth + HalfGap) / 2;
        again.X = both ? Kit.W / 2 - offset : Kit.W / 2;
        verify.X = both ? Kit.W / 2 + offset : Kit.W / 2;
        again.Width = verify.Width = both ? HalfWidth : Theme.ButtonWidth;
    }

    public void open()
    {
        if (OnlineMatchInfo.Result is not { } r) return;
        verify_text.Text = Check(r.Dice, OnlineMatchInfo.Seen);
        verify_detail.Text = $"Commitment {Short(r.Dice.Commitment)} · secret {Short(r.Dice.Secret)}";
        verify_panel.Show();
    }

    public void close() => verify_panel.Hide();

    private static string Short(string hex) => hex.Length > 16 ? hex[..16] + "…" : hex;

    /// <summary>What checking the dice says, in the game's words.</summary>
    public static string Check(DiceRecord dice, IReadOnlyList<int> seen)
    {
        var v = OnlineDice.Verify(dice);
        if (!v.CommitmentMatches) return "The revealed secret is not the one the service committed to at the start.";
        if (v.FirstMismatch >= 0)
        {
            var expected = OnlineDice.Roll(Convert.FromHexString(dice.Secret), dice.Seeds, v.FirstMismatch);
            return $"Roll {v.FirstMismatch + 1} does not match: the service reported {dice.Rolls[v.FirstMismatch]}, its commitment gives {expected}.";
        }
        for (var i = 0; i < seen.Count; i++)
            if (i >= dice.Rolls.Length || seen[i] != dice.Rolls[i])
                return $"Roll {i + 1} does not match: this phone was sent {seen[i]}, the service reported {(i < dice.Rolls.Length ? dice.Rolls[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}.";
        return $"All {dice.Rolls.Length} rolls match the service's commitment.";
    }

    public static void Build(Screen s)
    {
        var c = new dice_verify();
        Kit.Secondary(s.Root, "verify", "Verify dice", Kit.W / 2, 1740, c.open).Operation = "dice_verify.open";
        var panel = Kit.Modal(s, "verify_panel", 920, 700, "Verify dice", order: 880);
        var card = Kit.ModalCard(panel);
        Kit.Paragraph(card, "verify_text", "", 460, 280, 820, 170, Theme.BodySize, Theme.CardText, Align.Center);
        Kit.Paragraph(card, "verify_detail", "", 460, 450, 820, 90, Theme.SmallSize - 6, Theme.CardMuted, Align.Center);
        panel.Dismiss = Kit.Primary(card, "verify_close", "Close", 460, 600, c.close, 600, 110);
        panel.Dismiss.Operation = "dice_verify.close";
        s.Attach(c);
    }
}
