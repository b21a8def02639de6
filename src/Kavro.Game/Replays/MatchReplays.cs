/*
 * Lists the archive's matches as rows, each with its mode, time, outcome, a badge for computer
 * players and a button that opens the replay. Start builds the rows once from MatchArchive, whose
 * order is already newest first, and Outcome and Computers turn a stored match into the row's
 * words. Nothing is replayed here: the outcome comes from the stored result text, and the log is
 * checked only when ReplayView opens it.
 */
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Wallet;
using Kavro.Protocol;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Replays;

/// <summary>The matches finished on this machine, newest first, in every mode and offline too, each with its replay.</summary>
public sealed class MatchReplays : Component
{
    public const string Empty = "No finished matches on this machine yet. Play one and it appears here.";

    /// <summary>The screen the list was opened from.</summary>
    private ReturnPoint ReturnTo => ReturnPoint.Given(this, ScreenNames.FirstPage);

    /// <summary>
    /// The list's own return point is its argument, so a replay or the dice screen opened from here
    /// can come back to this list.
    /// </summary>
    public static void Open(Component from, string returnTo) =>
        from.SwitchTo(ScreenNames.MatchReplays, ReturnPoint.Of(from, returnTo));

    [NodeName("mRect")] public ScrollArea Rows = null!;
    [NodeName("empty")] public Label EmptyLabel = null!;

    public override void Start()
    {
        // An empty archive shows the label and the loop adds no rows.
        var matches = MatchArchive.Of(App).Matches;
        EmptyLabel.Active = matches.Count == 0;
        for (var i = 0; i < matches.Count; i++)
        {
            // Declared inside the loop so that each row's tap handler holds its own match and not
            // the last one.
            var m = matches[i];
            var row = HistoryList.Row(Rows, "row" + i, i, Pictures.Board);
            ((Label)row.Find("title")!).Text = ReplayView.ModeName(m.Mode, m.Seats);
            ((Label)row.Find("detail")!).Text = DateTimeOffset.FromUnixTimeMilliseconds(m.At).ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
            // Only the player's own win gets the green chip; losses, damaged records and pass and
            // play share the plain one.
            var (text, won) = Outcome(m);
            var status = (Label)row.Find("chip/status")!;
            status.Text = text;
            status.Color = won ? Rgba.Hex("#137a4d") : Theme.CardText;
            var chip = (Picture)row.Find("chip")!;
            chip.Tint = won ? Theme.Accent.WithAlpha(0.18f) : Theme.CardButton;
            chip.Position = new System.Numerics.Vector2(chip.Position.X, HistoryList.RowHeight / 2 - 30);
            // Null means no computer sat at the table, and the badge is then left as the row made
            // it.
            if (Computers(m) is { } who)
            {
                var badge = row.Find("badge")!;
                ((Label)badge.Find("badge_text")!).Text = who;
                badge.Show();
            }
            var replay = (Button)row.Find("replay")!;
            // Damaged matches keep the button too: ReplayView parses the same result text and
            // explains the damage.
            replay.OnTap = () => ReplayView.Open(this, m, ScreenNames.MatchReplays);
            replay.Operation = "replay.open";
            replay.Show();
        }
    }

    /// <summary>The row's chip: who won, from the player's side where the player sat on seat 4.</summary>
    public static (string Text, bool Won) Outcome(ArchivedMatch m)
    {
        // A result that does not parse has no winner to name, so this test must come before the
        // winner is used as an index.
        if (MatchSummary.Parse(m.Result) is not { } r) return ("Damaged", false);
        // Several people share the machine in this mode, so the chip names the winner and claims
        // no win for the player. Seats count from 1 and Names from 0; a blank name falls back to
        // the seat's name.
        if (m.Mode == GameType.PassAndPlay)
            return ((m.Names[r.Winner - 1] is { Length: > 0 } n ? n : MatchReplay.SeatName(r.Winner)) + " won", false);
        return r.Winner == LudoMatch.TimerSeat ? ("Won", true) : ("Lost", false);
    }

    /// <summary>The computer players at the table, said as such.</summary>
    public static string? Computers(ArchivedMatch m)
    {
        // Any seat count other than 2 is read as a table of four, which keeps the seat lookup to
        // the two known layouts.
        var inPlay = LudoRules.SeatsInPlay(m.Seats == 2 ? 2 : 4).ToArray();
        // Leaving off the first letter lets an ordinal search match both "Computer" and
        // "computer". Blank labels, as on an incomplete server record, count as no computer.
        var n = inPlay.Count(seat => m.Labels[seat - 1].Contains("omputer", StringComparison.Ordinal));
        return n switch { 0 => null, 1 => "Against a Computer player", _ => $"Against {n} Computer players" };
    }

    public void Back() => ReturnTo.Go(this);
    /// <summary>
    /// The dice screen is told to return to this list.
    /// </summary>
    public void Dice() => DiceStats.Open(this, ScreenNames.MatchReplays);

    [Screen(ScreenNames.MatchReplays)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = new MatchReplays();
        Kit.Header(s, "My matches", c.Back);
        Kit.Text(s.Root, "subtitle", "Every match finished on this machine, newest first.", Kit.W / 2, 250, 980, 60, Theme.SmallSize, Theme.TextMuted);
        Kit.List(s.Root, "mRect", Kit.W / 2, 1040, 980, 1500);
        Kit.Paragraph(s.Root, "empty", Empty, Kit.W / 2, 700, 900, 200, Theme.BodySize, Theme.TextMuted, Align.Center);
        // The list ends at 1790 and this button begins at 1795, so a taller list would run under
        // it.
        Kit.Secondary(s.Root, "dice", "Dice statistics", Kit.W / 2, 1850, c.Dice, 640, 110).Operation = "match_replays.dice";
        s.Attach(c);
    }
}
