using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// Everything the process keeps about the match: its set-up, the match itself (its log and the state
/// the board has shown so far), the hand-over to the result screen, and the few things the board's
/// screens pass between them. The records the game names (<c>player_status.*</c>, <c>parent_pot.*</c>,
/// <c>time.skip_count</c>, <c>pot_control.*</c>, ...) are views of this one object.
/// </summary>
public sealed class MatchRecord
{
    private static MatchRecord _current = new();

    public static MatchRecord Current => _current;

    [ProcessStart] internal static void ProcessStart() => _current = new MatchRecord();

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
    public int Position(int token) => Returning.TryGetValue(token, out var square) ? square : Shown.Board.Positions[token];
}
