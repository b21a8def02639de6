/*
 * Lets the player report or block someone from the same table, one chosen player at a time. Build
 * lays out the panel and attaches the component; Open picks the player and resets the form, and
 * the buttons then act on that choice. SendReport and ToggleBlock only hand a request to the room
 * service and disable their button. The outcome arrives later in OnReported or OnBlocked, which
 * ignore it if another player has been chosen meanwhile. Block state is read from TableMates each
 * time, not kept here.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Chat;

/// <summary>
/// "Report or block" for a player at this table, from the chat panel or the result screen: a reason from a short
/// list and the player's own words; the game's server attaches the table's last chat lines itself. Blocking hides
/// their chat and keeps searches from seating the two together.
/// </summary>
public sealed class ReportPanel : RoomReceiver
{
    public const string Sent = "Thank you. The operators will look at it, with the last chat lines the game's server passed on.";
    public const string NobodyHere = "Nobody else has sat at this table.";
    public const string ChooseReason = "Choose a reason first.";

    [NodeName("report_panel")] public Node Panel = null!;
    [NodeName("report_who")] public Button Who = null!;
    [NodeName("report_text")] public InputField Words = null!;
    [NodeName("report_send")] public Button Send = null!;
    [NodeName("report_block")] public Button BlockButton = null!;
    [NodeName("report_status")] public Label Status = null!;

    /// <summary>
    /// Code of the chosen reason; empty means none is chosen yet, and SendReport refuses to send.
    /// </summary>
    private string _reason = "";
    private RoomPlayer? _player;
    /// <summary>
    /// Counts openings and is not reset by Close, so with three table mates successive openings
    /// show indexes 0, 1, 2, then 0 again.
    /// </summary>
    private int _pick;

    private TableMates? Mates => App.TryGet<TableMates>();

    /// <summary>
    /// Without TableMates the count comparison is false, so the header button is hidden; a screen
    /// without that button skips the step.
    /// </summary>
    public override void Start()
    {
        base.Start();
        Panel.Hide();
        // On the result screen the button is there only after a match with people.
        if (Screen.Find("header/report_open") is { } header)
            header.SetActive(Mates?.Players.Count > 0 && App.Get<Turns.MatchRecord>().OpenedFrom == ScreenNames.OnlineBoard);
    }

    /// <summary>Opens the panel on the next player of the table (the only one at a table of two).</summary>
    public void Open()
    {
        Screen.Find("chat_system")?.Hide();
        var players = Mates?.Players ?? [];
        _player = players.Count == 0 ? null : players[_pick++ % players.Count];
        _reason = "";
        Words.Text = "";
        ShowReasons();
        Status.Text = _player == null ? NobodyHere : players.Count > 1 ? "Tap the name to choose another player." : "";
        Who.Text = _player == null ? "Report or block" : $"Report or block {_player.Name}";
        // With nobody to act on, the panel still opens to show its message, but both actions stay
        // disabled.
        Send.Interactable = BlockButton.Interactable = _player != null;
        ShowBlock();
        Panel.Show();
    }

    /// <summary>The next player at a table of more than two.</summary>
    public void NextPlayer()
    {
        // Goes through the full Open, so switching player also clears the chosen reason and the
        // typed words.
        if ((Mates?.Players.Count ?? 0) > 1) Open();
    }

    public void Close() => Panel.Hide();

    public void Pick(string reason)
    {
        _reason = reason;
        ShowReasons();
    }

    public void SendReport()
    {
        if (_player == null) return;
        if (_reason == "") { Status.Text = ChooseReason; return; }
        // The player's own words are optional; they are trimmed first and then cut, so outer
        // spaces don't use up the limit.
        var words = Words.Text.Trim();
        if (words.Length > ReportReasons.MaxText) words = words[..ReportReasons.MaxText];
        // Blocks a second tap while the request is under way; OnReported or the next Open settles
        // the button again.
        Send.Interactable = false;
        Status.Text = "Sending…";
        Rooms?.Report(_player.Id, _reason, words);
    }

    public void ToggleBlock()
    {
        if (_player == null) return;
        BlockButton.Interactable = false;
        // Asks for the opposite of the current state; without TableMates the player counts as not
        // blocked, so this asks for a block.
        Rooms?.Block(_player.Id, !(Mates?.IsBlocked(_player.Id) ?? false));
    }

    public override void OnReported(string playerId, ReportAnswer answer)
    {
        if (playerId != _player?.Id) return;
        // After success the button stays disabled, so the same form isn't sent twice; after a
        // refusal it is enabled again, with reason and words still in place for another try.
        Send.Interactable = !answer.Ok;
        Status.Text = answer.Ok ? Sent : PrivateTableWords(answer.Error);
    }

    public override void OnBlocked(string playerId, bool block, ReportAnswer answer)
    {
        if (playerId != _player?.Id) return;
        // Enabled on success and failure alike, since a block can be undone and a failed request
        // repeated.
        BlockButton.Interactable = true;
        if (!answer.Ok) { Status.Text = PrivateTableWords(answer.Error); return; }
        ShowBlock();
        Status.Text = block
            ? $"{_player.Name} is blocked: you will not see their chat, and no search seats you together again."
            : $"{_player.Name} is no longer blocked.";
        // Clears chat already on display; the result screen may have no OnlineChat, hence the
        // optional lookup.
        if (block) TryFind<OnlineChat>()?.HideReceived();
    }

    /// <summary>
    /// An empty error or the exact text "Not connected." becomes the no-internet message; other
    /// errors are shown in the wording they came with.
    /// </summary>
    private static string PrivateTableWords(string why) => why is "" or "Not connected." ? Messages.NoInternet : why;

    private void ShowBlock() =>
        BlockButton.Text = _player != null && (Mates?.IsBlocked(_player.Id) ?? false) ? "Unblock" : "Block";

    private void ShowReasons()
    {
        // Finds the buttons by the names Build gives them, so the "report_reason_" prefix must
        // match in both places.
        foreach (var (code, _) in ReportReasons.All)
            if (Panel.Find("report_panel_card/report_reason_" + code) is Button b)
            {
                b.Tint = code == _reason ? Theme.Primary : Theme.CardButton;
                b.TextColor = code == _reason ? Theme.PrimaryText : Theme.CardText;
            }
    }

    /// <summary>The result screen's way in: a button in its header, right of the title.</summary>
    public static void BuildOnResult(Screen s, Node header)
    {
        // Uses a higher order than Build's default 880, yet stays under the operators' notice at
        // 995.
        var c = Build(s, order: 960);
        header.Add(new Button("report_open", "Report", Kit.W - 100, Theme.HeaderHeight / 2 + 10, 170, 84)
        {
            Image = Pictures.Panel, Corner = 42, Tint = Rgba.White.WithAlpha(0.14f), FontSize = Theme.SmallSize - 4, OnTap = c.Open, Operation = "report.open",
        });
    }

    /// <summary>The panel over a screen, above the chat's own panels; <paramref name="order"/> keeps it over the screen's other layers.</summary>
    public static ReportPanel Build(Screen s, int order = 880)
    {
        var c = new ReportPanel();
        var panel = Kit.Modal(s, "report_panel", 960, 1500, null, order);
        var card = Kit.ModalCard(panel);
        card.Add(new Button("report_who", "Report or block", 480, 90, 880, 90)
        {
            Tint = Rgba.White.WithAlpha(0f), TextColor = Theme.CardText, FontSize = Theme.HeadingSize - 8, OnTap = c.NextPlayer, Operation = "report.who",
        });
        Kit.Paragraph(card, "report_intro", "Why are you reporting? The game's server adds the last chat lines of this table itself.",
            480, 200, 860, 110, Theme.SmallSize - 2, Theme.CardMuted, Align.Center);
        // Each 96-high button takes a 112 step, leaving a gap of 16. Three reasons would sit at
        // 320, 432 and 544 and leave y at 656, putting the text field at 696.
        var y = 320f;
        foreach (var (code, label) in ReportReasons.All)
        {
            var reason = code;
            card.Add(new Button("report_reason_" + code, label, 480, y, 820, 96)
            {
                Corner = 30, Tint = Theme.CardButton, TextColor = Theme.CardText, FontSize = Theme.SmallSize, OnTap = () => c.Pick(reason), Operation = "report.reason_" + code,
            });
            y += 112;
        }
        // The field, both action buttons and the status line are placed relative to y, so they
        // move down as reasons are added, while Close stays fixed at 1430; check the spacing when
        // the list grows.
        var words = Kit.Field(card, "report_text", "Anything to add (optional)", 480, y + 40, 840);
        words.MaxLength = ReportReasons.MaxText;
        Kit.Primary(card, "report_send", "Send report", 480, y + 190, c.SendReport, 760, 120).Operation = "report.send";
        Kit.Secondary(card, "report_block", "Block", 480, y + 320, c.ToggleBlock, 760, 110).Operation = "report.block";
        ((Button)card.Find("report_block")!).Tint = Theme.Danger;
        Kit.Paragraph(card, "report_status", "", 480, y + 450, 860, 100, Theme.SmallSize - 4, Theme.CardText, Align.Center);
        panel.Dismiss = Kit.CardSecondary(card, "report_close", "Close", 480, 1430, c.Close, 760, 90);
        panel.Dismiss.Operation = "report.close";
        s.Attach(c);
        return c;
    }
}
