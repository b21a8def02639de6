/*
 * Plays a finished match back on a small board. Start loads the log through MatchReplay, which
 * must reach the recorded result; otherwise Replay stays null, the pop-up explains, and the
 * controls do nothing. Position, the number of inputs already played, is the one piece of state
 * behind the picture: Update advances it by time, the buttons set it, and Show redraws everything
 * from it. Since any position can be asked for directly, stepping back needs no undo.
 */
using System.Globalization;
using System.Numerics;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Replays;

/// <summary>
/// A finished match played again from its log: the board as the match function rebuilds it, step by
/// step, with play and pause, a step either way, three speeds, and every roll and move listed below.
/// A log that does not replay to the result it was kept with is reported as damaged, not shown.
/// </summary>
public sealed class ReplayView : Component
{
    public const string Damaged = "This match's record is damaged: it does not replay to the result it ended with, so it cannot be shown.";
    /// <summary>Seconds between steps at ×1.</summary>
    public const double StepSeconds = 0.6;
    /// <summary>
    /// ChangeSpeed walks this list in order. The values divide StepSeconds, so none may be zero.
    /// </summary>
    public static readonly int[] Speeds = [1, 2, 4];
    /// <summary>
    /// Build makes this many lines and ShowList fills them; the card in Build has room for exactly
    /// seven.
    /// </summary>
    public const int ListLines = 7;

    /// <summary>The match to show (handed over by whoever opened the replay).</summary>
    public ArchivedMatch? Source => (Screen.Argument as ReplayRequest)?.Match;
    private ReturnPoint ReturnTo => ReturnPoint.Given(this, ScreenNames.FirstPage);

    /// <summary>
    /// Match and return point travel together as the screen's argument, from which Source reads the
    /// match.
    /// </summary>
    public static void Open(Component from, ArchivedMatch match, string returnTo) =>
        from.SwitchTo(ScreenNames.Replay, new ReplayRequest(match, ReturnPoint.Of(from, returnTo)));

    [NodeName("subtitle")] public Label Subtitle = null!;
    [NodeName("progress")] public Label Progress = null!;
    [NodeName("step_text")] public Label StepText = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("play")] public Button Play = null!;
    [NodeName("speed")] public Button SpeedButton = null!;
    [NodeName("proof_copy")] public Button ProofCopy = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("die")] public Picture LastRollDie = null!;

    /// <summary>
    /// Null until Start has loaded the match, and for good when the record is damaged; methods that
    /// use it test for that first.
    /// </summary>
    public MatchReplay? Replay { get; private set; }
    /// <summary>How many inputs are shown played (0: the start).</summary>
    public int Position { get; private set; }
    /// <summary>
    /// Changed by Start, Update and the controls; it turns false by itself at the last step.
    /// </summary>
    public bool Playing { get; private set; }
    /// <summary>
    /// A factor taken from Speeds, kept when playback is paused or restarted.
    /// </summary>
    public int Speed { get; private set; } = 1;

    /// <summary>
    /// Indexed by token number, 0 to 15, the numbering LudoRules uses.
    /// </summary>
    private readonly Node[] _tokens = new Node[16];
    private PathTable _path = null!;
    /// <summary>
    /// Seconds gathered towards the next step.
    /// </summary>
    private double _wait;

    public override void Start()
    {
        _path = Find<PathTable>();
        // The nodes are found by the board's name given in Build plus the frame and token id, so
        // those names must stay in step.
        for (var t = 0; t < 16; t++) _tokens[t] = Screen.Root.Find("replay_board/" + GamePlayScreen.BoardFrame + "/" + LudoRules.TokenId(t))!;
        PopUp.Hide();
        var m = Source;
        // Set before the damage check, so a kept proof can be copied even when the match itself
        // cannot be shown.
        ProofCopy.SetActive(m?.Proof != null);
        // Two things can fail here: the result text may not parse, and the log may not replay to
        // it. Both end as null and are reported alike.
        Replay = m != null && MatchSummary.Parse(m.Result) is { } recorded ? MatchReplay.Load(m.Log, recorded) : null;
        // Leaves before any seat or token is set up. Replay stays null, so Update and Show return
        // at once.
        if (m == null || Replay == null)
        {
            Subtitle.Text = "Damaged record";
            PopUpText.Text = Damaged;
            PopUp.Show();
            return;
        }
        Subtitle.Text = Title(m);
        // Read once here and used for both seats and tokens, so the two agree on whether marks are
        // drawn.
        var marks = SeatMarks.MarksOn(App);
        for (var seat = 1; seat <= 4; seat++)
        {
            Seat(seat, m);
            SeatMarks.SeatToken(Screen.Root.Get<Picture>("seat" + seat + "/seat_token"), seat, marks);
        }
        // A two-seat match has no tokens on the other two bases, as on its board; with the marks on they carry them as there.
        var inPlay = LudoRules.SeatsInPlay(Replay.Start.SeatCount).ToArray();
        for (var t = 0; t < 16; t++)
        {
            // The seats come from the replayed match itself. In the next line t % 4 + 1 numbers a
            // token within its four: token 6 is number 3.
            _tokens[t].Active = inPlay.Contains(LudoRules.SeatOf(t));
            ((Picture)_tokens[t]).Image = SeatMarks.TokenPicture(LudoRules.SeatOf(t), t % 4 + 1, marks);
        }
        Position = 0;
        // Playback starts by itself; the first step comes one full interval after the opening
        // position.
        Playing = true;
        Show();
    }

    public static string Title(ArchivedMatch m)
    {
        // The stored milliseconds are UTC; the time is shown in this machine's zone, with English
        // month names whatever its language.
        var when = DateTimeOffset.FromUnixTimeMilliseconds(m.At).ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        return $"{ModeName(m.Mode, m.Seats)} · {when}";
    }

    /// <summary>
    /// Also gives the titles in the match list. An unknown mode falls to the last case and reads as
    /// a computer match, and any seat count but 2 reads as 4.
    /// </summary>
    public static string ModeName(string mode, int seats) => mode switch
    {
        "vsplayer" => "Pass and play",
        "pvt" => "Private table",
        "tournament" => "Tournament",
        "vsmp" => seats == 2 ? "Coin game · 2" : "Coin game · 4",
        _ => seats == 2 ? "You vs Computer · 2" : "You vs Computer · 4",
    };

    private void Seat(int seat, ArchivedMatch m)
    {
        var chip = Screen.Root.Find("seat" + seat)!;
        // With two seats only 2 and 4 play, so the chips of 1 and 3 are hidden.
        var inPlay = m.Seats == 4 || seat is 2 or 4;
        chip.Active = inPlay;
        // Two seats stand in the middle of the row, not in the second and fourth of four places.
        if (m.Seats == 2) chip.Position = new Vector2(seat == 2 ? Kit.W / 2 - 160 : Kit.W / 2 + 160, chip.Position.Y);
        ((Label)chip.Find("seat_name")!).Text = m.Names[seat - 1] is { Length: > 0 } n ? n : MatchReplay.SeatName(seat);
        // Labels hold what sat on the seat, blank when the record has none; the robot picture
        // follows from the same words.
        var label = m.Labels[seat - 1];
        ((Label)chip.Find("seat_kind")!).Text = label;
        chip.Find("seat_robot")!.Active = label.Contains("omputer", StringComparison.Ordinal);
    }

    public override void Update(float dt)
    {
        // A paused or damaged replay gathers no time, so a long pause does not turn into a burst
        // of steps.
        if (Replay == null || !Playing) return;
        _wait += dt;
        // 0.6 seconds at ×1, 0.3 at ×2 and 0.15 at ×4.
        var every = StepSeconds / Speed;
        // A loop, because one slow frame may cover several steps. At ×2 with 0.7 seconds gathered
        // it plays two steps and carries 0.1 over, so the pace does not drift with the frame rate.
        while (_wait >= every && Playing)
        {
            _wait -= every;
            // Catches a replay with no steps at all, which Start sets playing like any other.
            if (Position >= Replay.Steps.Count) { Playing = false; break; }
            Position++;
            // Stops together with the last step and not one interval later, so the button offers
            // "Again" at once.
            if (Position >= Replay.Steps.Count) Playing = false;
        }
        Show();
    }

    // ---- controls ----

    public void PlayPause()
    {
        if (Replay == null) return;
        if (!Playing && Position >= Replay.Steps.Count) Position = 0;   // at the end, play starts over
        Playing = !Playing;
        // Time left from before the pause is dropped, so the next step takes a full interval.
        _wait = 0;
        Show();
    }

    /// <summary>
    /// May ask for one past the end; StepTo holds it in range.
    /// </summary>
    public void StepForward() => StepTo(Position + 1);
    public void StepBack() => StepTo(Position - 1);

    public void ChangeSpeed()
    {
        // Goes 1, 2, 4 and back to 1: from ×4 the index is 2, and (2 + 1) % 3 is 0. Playback goes
        // on and the time gathered is kept.
        Speed = Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length];
        Show();
    }

    private void StepTo(int position)
    {
        if (Replay == null) return;
        // Stepping by hand pauses, or Update would soon move the board on from the chosen step.
        Playing = false;
        // Both ends are valid: 0 is the board before any input, Steps.Count the final one.
        // Stepping beyond either stays there.
        Position = Math.Clamp(position, 0, Replay.Steps.Count);
        Show();
    }

    public void Back() => ReturnTo.Go(this);

    /// <summary>An online match's replay gives its kept dice proof again: read back, checked, and copied.</summary>
    public void CopyProof()
    {
        if (Source?.Proof is not { } text) return;
        // The outcome replaces the title in the subtitle line, whether the proof reads well or
        // not.
        Subtitle.Text = ProofLine(text);
        // Only text that reads as a proof is copied. One that reads but fails its check is copied
        // too, and the line says what failed.
        if (DiceProof.Read(text, out _) != null) App.TryGet<IClipboard>()?.SetText(text);
    }

    /// <summary>What the kept proof says when read back, in a line.</summary>
    public static string ProofLine(string text)
    {
        // Unreadable text ends here with the reader's reason, so the check below has a proof to
        // work on.
        if (DiceProof.Read(text, out var why) is not { } proof) return "The kept dice proof cannot be read: " + why;
        var v = OnlineDice.Verify(proof.Dice);
        // The secret is judged before single rolls, because a wrong secret is the more basic
        // failure. FirstMismatch counts from 0, so 0 is told as roll 1.
        return v.AllMatch ? $"Dice proof copied: all {proof.Rolls.Count} rolls match its commitment"
            : !v.CommitmentMatches ? "Dice proof copied: its secret is not the one committed to"
            : $"Dice proof copied: roll {v.FirstMismatch + 1} does not match its commitment";
    }

    public void CrossPopUp()
    {
        // Start opens this pop-up only for a damaged record, so closing it leaves the screen:
        // there is no board to go back to.
        PopUp.Hide();
        ReturnTo.Go(this);
    }

    // ---- the board at the current step ----

    private void Show()
    {
        if (Replay == null) return;
        // The match as it stands after the first Position inputs; all that is drawn below comes
        // from this state or from Position.
        var state = Replay.At(Position);
        PlaceTokens(state);
        for (var seat = 1; seat <= 4; seat++)
        {
            // Runs for all four seats, the hidden ones too. The outline marks the seat to move and
            // disappears once the match is over.
            var chip = Screen.Root.Find("seat" + seat)!;
            ((Label)chip.Find("seat_points")!).Text = state.Board.PointsOf(seat).ToString(CultureInfo.InvariantCulture);
            ((Picture)chip).Outline = !state.IsOver && state.Seat == seat ? 6 : 0;
        }
        var total = Replay.Steps.Count;
        // At the end the text adds how the match ended, taken from the final state.
        Progress.Text = Position >= total
            ? $"Step {total} of {total} · {EndText(Replay.Final)}"
            : $"Step {Position} of {total}";
        // Step n of the display is Steps[n - 1]; at position 0 nothing has been played, hence the
        // null.
        var last = Position > 0 ? Replay.Steps[Position - 1] : (ReplayStep?)null;
        // Inputs without a die value from 1 to 6 get the plain die, as does the start.
        LastRollDie.Image = last is { Outcome.Die: >= 1 and <= 6 } s ? Pictures.DieFace(s.Outcome.Die) : Pictures.Die;
        StepText.Text = last is { } l ? MatchReplay.Describe(l) : "The board at the start";
        // Playing is tested first. "Again" matches PlayPause, which goes back to 0 from the end.
        Play.Text = Playing ? "Pause" : Position >= total ? "Again" : "Play";
        SpeedButton.Text = "×" + Speed.ToString(CultureInfo.InvariantCulture);
        ShowList();
    }

    /// <summary>How the match ended, in words.</summary>
    public static string EndText(in LudoMatch m) => m.End switch
    {
        MatchEnd.Finished => $"{MatchReplay.SeatName(m.Board.Finisher)} brought all four home · {MatchReplay.SeatName(m.Winner)} wins",
        MatchEnd.Left => $"{MatchReplay.SeatName(m.Out)} left · {MatchReplay.SeatName(m.Winner)} wins",
        MatchEnd.TimedOut => $"{MatchReplay.SeatName(m.Out)} ran out of time · {MatchReplay.SeatName(m.Winner)} wins",
        _ => "",
    };

    private void ShowList()
    {
        // At position 10 of 50, first is min(5, 43) = 5: steps 6 to 12 are listed, with step 10 on
        // the fifth line and two to come below it. At position 50 it is 43, which fills the list
        // with the last seven. Near the start, or with fewer than seven steps, the sum goes
        // negative and is held at 0.
        var steps = Replay!.Steps;
        // The current step stays in view, a few earlier ones above it.
        var first = Math.Max(0, Math.Min(Position - ListLines + 2, steps.Count - ListLines));
        for (var i = 0; i < ListLines; i++)
        {
            var line = (Label)Screen.Root.Find("moves/line" + i)!;
            var k = first + i;
            line.Text = k < steps.Count ? $"{k + 1}. {MatchReplay.Describe(steps[k])}" : "";
            // At position 0 this matches no line, so nothing is in bold before the first step.
            var current = k == Position - 1;
            line.Color = current ? Theme.CardText : Theme.CardMuted;
            line.Bold = current;
        }
    }

    /// <summary>
    /// Tokens are placed afresh from the state each time, which is why jumping back works as well
    /// as stepping on.
    /// </summary>
    private void PlaceTokens(in LudoMatch state) => TokenLayout.Place(_path, _tokens, state);

    [Screen(ScreenNames.Replay)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Created first because the buttons below take its methods as handlers; attached when the
        // screen is laid out.
        var view = new ReplayView();
        var header = Kit.Header(s, "Replay", view.Back);
        Kit.IconButton(header, "proof_copy", Pictures.IconLock, Kit.W - 95, Theme.HeaderHeight / 2 + 10, view.CopyProof, 100).Operation = "replay_view.copy_proof";
        Kit.Text(s.Root, "subtitle", "", Kit.W / 2, 225, 1000, 60, Theme.SmallSize, Theme.TextMuted);

        // The four seats: name, what the seat is (a computer says so), points; the seat to move is outlined.
        for (var seat = 1; seat <= 4; seat++)
        {
            // Centres at 140, 407, 674 and 941 leave 15 between chips 252 wide. Start moves the
            // two chips of a two-seat match to the middle.
            var x = 140 + (seat - 1) * 267;
            // Only the outline's colour is set here; Show turns it on and off by its width.
            var chip = s.Add(new Picture("seat" + seat, Pictures.Panel, x, 345, 252, 170)
            {
                Tint = Theme.Card, Corner = 28, OutlineColor = Theme.Primary,
            });
            chip.Add(new Picture("seat_token", Pictures.Token, 40, 50, 40, 52) { Tint = SeatTint.Tint(seat) });
            chip.Add(new Label("seat_name", "", 145, 48, 170, 50) { FontSize = 30, Bold = true, Color = Theme.CardText, Align = Align.Left });
            chip.Add(new Picture("seat_robot", Pictures.Robot, 32, 105, 38, 38) { Tint = Theme.CardMuted });
            chip.Add(new Label("seat_kind", "", 145, 105, 190, 40) { FontSize = 24, Color = Theme.CardMuted, Align = Align.Left });
            chip.Add(new Label("seat_points", "0", 126, 148, 230, 40) { FontSize = 28, Bold = true, Color = Theme.Primary });
        }

        // Start looks for the tokens under this name.
        SmallBoard.Build(s, "replay_board");

        // The step just played, and the controls.
        var now = Kit.Card(s.Root, "now", Kit.W / 2, 1340, 1000, 110);
        now.Add(new Picture("die", Pictures.Die, 70, 55, 80, 80));
        now.Add(new Label("step_text", "", 545, 55, 840, 60) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.CardText, Align = Align.Left });
        Kit.Text(s.Root, "progress", "", Kit.W / 2, 1430, 1000, 50, Theme.SmallSize - 4, Theme.TextMuted);
        Kit.Secondary(s.Root, "step_back", "‹ Back", 150, 1520, view.StepBack, 240, 110).Operation = "replay_view.step_back";
        Kit.Primary(s.Root, "play", "Play", 420, 1520, view.PlayPause, 260, 110).Operation = "replay_view.play_pause";
        Kit.Secondary(s.Root, "step_forward", "Step ›", 690, 1520, view.StepForward, 240, 110).Operation = "replay_view.step_forward";
        Kit.Secondary(s.Root, "speed", "×1", 940, 1520, view.ChangeSpeed, 180, 110).Operation = "replay_view.change_speed";

        // Every roll and move, the current one in bold.
        var moves = Kit.Card(s.Root, "moves", Kit.W / 2, 1745, 1000, 300);
        // Lines are 40 apart from 30 to 270, so the seventh ends at 290 in a card 300 high; an
        // eighth would run out of it.
        for (var i = 0; i < ListLines; i++)
            moves.Add(new Label("line" + i, "", 500, 30 + i * 40, 920, 40) { FontSize = 28, Color = Theme.CardMuted, Align = Align.Left });

        var popUp = Kit.Popup(s, closeText: "Back");
        // Closing goes through CrossPopUp and not a plain hide, so the player is not left with an
        // empty board.
        popUp.Close.OnTap = view.CrossPopUp;
        popUp.Close.Operation = "replay_view.cross_pop";
        s.Attach(view);
    }
}
