using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// Everything one game keeps about its match: its set-up, the match itself (its log and the state
/// the board has shown so far), the hand-over to the result screen, and the few things the board's
/// screens pass between them. Each game app owns one (a service of its app); the board's screens
/// read it through views named as the records the game names (<c>player_status.*</c>, <c>parent_pot.*</c>).
/// </summary>
public sealed class MatchRecord
{

    /// <summary>Who sits where, of which kind, in which game type (the set-up screens fill it).</summary>
    public sealed class SetUp
    {
        public string[] name1 = ["", "", "", ""];
        public string[] type = ["", "", "", ""];
        public string game_play_type = "";
        public int num_of_player;
        public int position_of_sbot;
        public int coin;
        public int pvt_st;
        public int[] position_of_player = new int[4];
        public int[] private_of_player = new int[4];
        public int board_status;
        /// <summary>The room service plays the computer seats of this coin match; the board shows what it sends.</summary>
        public bool by_service;
        /// <summary>The seat the service drew to roll first in such a match.</summary>
        public int first_seat;

        /// <summary>The board's dice and other seats come from the room service (an online match, or its computer players).</summary>
        public bool RoomPlayed => game_play_type == Protocol.GameType.pvt || by_service;

        /// <summary>A seat this device does not play: the other player's in an online match, a service computer seat otherwise.</summary>
        public bool Remote(int seat) => game_play_type == Protocol.GameType.pvt
            ? seat == 2
            : by_service && seat is >= 1 and <= 3 && type[seat - 1] is Protocol.SeatKind.bot or Protocol.SeatKind.sbot;
    }

    /// <summary>The match's end as the result screen reads it; kept until the next match ends.</summary>
    public sealed class Outcome
    {
        public int rt1, rt2;
        public string t1 = "", t2 = "";
        public int player_win;
        public int win_safe;
        public string[] rank = ["", "", "", ""];
        public int[] score = new int[4];
        public int[] rank_seat = new int[4];
        public int seat_t1, seat_t2;
        public int finisher;
    }

    public SetUp Seats { get; } = new();

    /// <summary>The match pot: the entry fee times the seats, for coin and private matches.</summary>
    public int total_coin;
    /// <summary>The board screen the match was played on ("game_play" for the offline set-ups).</summary>
    public string opened_from = "";
    /// <summary>The last board's seat 2 was a person on another device (the result screen badges its rows by it).</summary>
    public bool online_opponent;
    /// <summary>Why a match the player was put out of is lost; the next result says it once.</summary>
    public string lost_why = global::Kavro.Game.Match.result.LostByLeaving;

    /// <summary>A seat the device plays (in a "pvt" match seat 2 is the other player's, a person).</summary>
    public bool IsComputer(int seat) =>
        Seats.type[seat - 1] is "bot" or "sbot" && !(seat == 2 && OnlineSeat);

    private bool OnlineSeat => Seats.game_play_type == Protocol.GameType.pvt || online_opponent && opened_from == ScreenNames.pvt_game_play;

    /// <summary>What a seat is, under its name: "Computer", "Expert computer", "Online player", or nothing for a person here.</summary>
    public string? KindText(int seat)
    {
        if (seat == 2 && OnlineSeat) return "Online player";
        return Seats.type[seat - 1] switch { "bot" => "Computer", "sbot" => "Expert computer", _ => null };
    }
    public Outcome End { get; } = new();

    /// <summary>The match as played: every accepted input, and the state they lead to.</summary>
    public MatchLog Log { get; private set; } = new(LudoMatch.New(4, 1));

    /// <summary>The state the board shows: the log's state, except while a move is being walked
    /// (it is shown when the walk books it).</summary>
    public LudoMatch Shown { get; private set; } = LudoMatch.New(4, 1);

    /// <summary>Captured tokens walking back: the square each still stands on, by token index (absent once in base).</summary>
    public Dictionary<int, int> Returning { get; } = new();

    /// <summary>Squares of the move being walked (1 out of the base), 0 between moves.</summary>
    public int Steps;
    /// <summary>The die of the seat to move.</summary>
    public Button? Die;
    /// <summary>1 from a capture until the capturing move is booked.</summary>
    public int Cut;
    /// <summary>The token the next computer or remote move moves ("none" before a choice), and the movable tokens.</summary>
    public string PotFinal = "none";
    public string[] PotList = new string[4];
    public int PotNumber;
    /// <summary>The token each colour's chosen move is walking.</summary>
    public Button?[] Chosen = new Button?[4];
    /// <summary>The number the other phone's player rolled; 1 on the phone that made the room (it starts).</summary>
    public int RemoteNumber;
    public int RemoteMaster = 1;

    /// <summary>The number a computer player's analysis found last (it never touches a roll).</summary>
    public Turns.dice_controll Analysis => _analysis ??= new Turns.dice_controll(this);
    private Turns.dice_controll? _analysis;

    /// <summary>The match begins: a new board, seat <paramref name="firstSeat"/> to roll.</summary>
    public void Begin(int firstSeat) => Begin(Seats.num_of_player == 2 ? 2 : 4, firstSeat);

    /// <summary>A match begins from a new board.</summary>
    public void Begin(int seatCount, int firstSeat)
    {
        Log = MatchLog.New(seatCount, firstSeat, Seats.type);
        Shown = Log.Current;
        Returning.Clear();
        Steps = 0;
        Cut = 0;
        PotFinal = "none";
    }

    /// <summary>Plays an input on the match. A roll is shown when the die lands and a move when its
    /// walk is booked (<see cref="ShowAll"/>); anything else is shown at once.</summary>
    public MatchOutcome Play(MatchInput input)
    {
        var outcome = Log.Play(input);
        if (outcome.Accepted && outcome.Kind is not (OutcomeKind.Rolled or OutcomeKind.NoMove or OutcomeKind.Moved)) Shown = Log.Current;
        return outcome;
    }

    /// <summary>The board catches up with the match (a die has landed, a walked move is booked).</summary>
    public void ShowAll() => Shown = Log.Current;

    /// <summary>A board set up by hand (a test or a tool): the match goes on from this state, with a new log.</summary>
    public void Arrange(LudoMatch state)
    {
        Log = new MatchLog(state, Seats.type);
        Shown = state;
        Returning.Clear();
    }

    /// <summary>The position the board shows for a token: a captured token stands on its square until it is back in its base.</summary>
    public int Position(int token) =>
        (uint)token < 16 ? Returning.TryGetValue(token, out var square) ? square : Shown.Board.Positions[token]
            : throw new ArgumentOutOfRangeException(nameof(token));

    public int Position(string id) => Position(LudoRules.TokenIndex(id));

    /// <summary>The sixteen positions the board shows, in token index order.</summary>
    public TokenPositions Positions()
    {
        var p = new TokenPositions();
        for (var t = 0; t < 16; t++) p[t] = Position(t);
        return p;
    }

    public MatchState Board => Shown.Board;

    public int Points(int seat) => seat is >= 1 and <= 4 ? Board.PointsOf(seat) : 0;

    public int Homes(int seat) => seat is >= 1 and <= 4 ? Board.HomesOf(seat) : 0;

    // Token positions as the board shows them: -1 base, 0..51 common track, 52..56 own home column, 57 home.
    public int r1 => Position(0);
    public int r2 => Position(1);
    public int r3 => Position(2);
    public int r4 => Position(3);
    public int g1 => Position(4);
    public int g2 => Position(5);
    public int g3 => Position(6);
    public int g4 => Position(7);
    public int y1 => Position(8);
    public int y2 => Position(9);
    public int y3 => Position(10);
    public int y4 => Position(11);
    public int b1 => Position(12);
    public int b2 => Position(13);
    public int b3 => Position(14);
    public int b4 => Position(15);
    /// <summary>Squares of the move in progress: the die while it waits for a choice, 1 for a move out
    /// of the base, 0 between moves.</summary>
    public int nmber_of_step => Steps != 0 ? Steps : Shown.Die;
    /// <summary>Extra rolls the seat to move is owed (a six waiting for its move counts once it is played).</summary>
    public int chance => Board.Chance;
    public int hr => Board.HomesOf(1);
    public int hg => Board.HomesOf(2);
    public int hy => Board.HomesOf(3);
    public int hb => Board.HomesOf(4);
    /// <summary>Bonus points the move in progress has gathered so far: a six's 10 while it waits for its move.</summary>
    public int special_dice => Shown.Phase == MatchPhase.ToChoose && Shown.Die == 6 ? LudoRules.PointsSix : 0;
    /// <summary>The die of the seat whose turn it is.</summary>
    public Button? dice { get => Die; set => Die = value; }
    public int dice_number => Board.Seat - 1;
    public int pr => Board.PointsOf(1);
    public int pg => Board.PointsOf(2);
    public int py => Board.PointsOf(3);
    public int pb => Board.PointsOf(4);
    /// <summary>The seat to move has rolled and has a token to choose.</summary>
    public bool potTime => Shown.Phase == MatchPhase.ToChoose;

    // The hand-over to the result screen, kept until the next match ends.
    public int rt1 { get => End.rt1; set => End.rt1 = value; }
    public int rt2 { get => End.rt2; set => End.rt2 = value; }
    public string t1 { get => End.t1; set => End.t1 = value; }
    public string t2 { get => End.t2; set => End.t2 = value; }
    public int player_win { get => End.player_win; set => End.player_win = value; }
    public int win_safe { get => End.win_safe; set => End.win_safe = value; }
    public string[] rank { get => End.rank; set => End.rank = value; }
    public int[] score { get => End.score; set => End.score = value; }
    // Beside the names: the seats behind the result rows, so the result screen can badge computer seats.
    public int[] rank_seat { get => End.rank_seat; set => End.rank_seat = value; }
    public int seat_t1 { get => End.seat_t1; set => End.seat_t1 = value; }
    public int seat_t2 { get => End.seat_t2; set => End.seat_t2 = value; }
    /// <summary>The seat that brought its fourth token home (0 while none has): match entry sets the
    /// winner's player id from it.</summary>
    public int finisher { get => End.finisher; set => End.finisher = value; }

    /// <summary>The match as it stands (what the board shows catches up when a walk is booked).</summary>
    public LudoMatch Match => Log.Current;

    // The token movers' and the turn's views (pot_control.*, move_back.cut, dice.pvt_number, ...).
    public int pvt_number { get => RemoteNumber; set => RemoteNumber = value; }
    public int pvt_master { get => RemoteMaster; set => RemoteMaster = value; }

    /// <summary>Counted timeouts by seat - 1, as the match keeps them.</summary>
    public int[] skip_count
    {
        get
        {
            var m = Match;
            return [m.SkipsOf(1), m.SkipsOf(2), m.SkipsOf(3), m.SkipsOf(4)];
        }
    }

    /// <summary>This device's player left the match or was away too long: the match ends as theirs lost.</summary>
    public void Leave()
    {
        Play(MatchInput.Leave(4));
        win_safe = 1;
        player_win = 0;
    }
}
