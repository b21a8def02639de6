using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// Everything one game keeps about its match: its set-up, the match itself (its log and the state
/// the board has shown so far), the hand-over to the result screen, and the few things the board's
/// screens pass between them. Each game app owns one (a service of its app); the board's screens
/// read it through their <c>Seats</c> (the set-up) and <c>Record</c> (the match) members.
/// </summary>
public sealed class MatchRecord
{

    /// <summary>Who sits where, of which kind, in which game type (the set-up screens fill it).</summary>
    public sealed class SetUp
    {
        public string[] Names = ["", "", "", ""];
        public string[] Kinds = ["", "", "", ""];
        public string GamePlayType = "";
        public int PlayerCount;
        public int ExpertSeat;
        public int EntryFee;
        public int PrivateState;
        public int[] PlayerSeats = new int[4];
        public int[] PrivateSeats = new int[4];
        public int PickedColour;
        /// <summary>The room service plays the computer seats of this coin match; the board shows what it sends.</summary>
        public bool ByService { get => _byService; set { _byService = value; if (!value) Table = false; } }
        private bool _byService;
        /// <summary>A table of three or four people the service plays: every seat but this app's own (4) is played elsewhere.</summary>
        public bool Table;
        /// <summary>At such a table, this app's seat as the service numbers it (the board shows it on seat 4).</summary>
        public int TableSeat;
        /// <summary>At such a table, the seats (index seat - 1) a person at another window plays; played here as remote seats.</summary>
        public bool[] TablePeople = new bool[4];
        /// <summary>The lobby's "Online · 4 players": a coin game of four that looks for people first.</summary>
        public bool PeopleSearch;
        /// <summary>The seat the service drew to roll first in such a match.</summary>
        public int FirstSeat;
        /// <summary>The full game or the quick one (two tokens a seat), as the player chose it.</summary>
        public MatchVariant Variant;
        public bool Quick => Variant == MatchVariant.Quick;

        /// <summary>The board's dice and other seats come from the room service (an online match, or its computer players).</summary>
        public bool RoomPlayed => GamePlayType == Protocol.GameType.Online || ByService;

        /// <summary>A seat this app does not play: the other player's in an online match, a service computer seat otherwise.</summary>
        public bool Remote(int seat) => GamePlayType == Protocol.GameType.Online
            ? seat == 2
            : ByService && seat is >= 1 and <= 3 && (Table || Kinds[seat - 1] is Protocol.SeatKind.Computer or Protocol.SeatKind.ExpertComputer);
    }

    /// <summary>The match's end as the result screen reads it; kept until the next match ends.</summary>
    public sealed class Outcome
    {
        public int WinnerPoints, RunnerUpPoints;
        public string WinnerName = "", RunnerUpName = "";
        public int PlayerWon;
        public int PutOut;
        public string[] RankNames = ["", "", "", ""];
        public int[] RankPoints = new int[4];
        public int[] RankSeats = new int[4];
        public int WinnerSeat, RunnerUpSeat;
        public int Finisher;
    }

    public SetUp Seats { get; } = new();

    /// <summary>The match pot: the entry fee times the seats, for coin and private matches.</summary>
    public int MatchPot;
    /// <summary>The board screen the match was played on ("game_play" for the offline set-ups).</summary>
    public string OpenedFrom = "";
    /// <summary>The last board's seat 2 was a person on another machine (the result screen badges its rows by it).</summary>
    public bool OnlineOpponent;
    /// <summary>Why a match the player was put out of is lost; the next result says it once.</summary>
    public string LostWhy = LostByLeaving;
    public const string LostByLeaving = "You left the match, so it counts as lost.";

    /// <summary>A seat this app plays (in a "pvt" match seat 2 is the other player's, a person).</summary>
    public bool IsComputer(int seat) =>
        Seats.Kinds[seat - 1] is "bot" or "sbot" && !(seat == 2 && OnlineSeat) && !(Seats.Table && Seats.TablePeople[seat - 1]);

    private bool OnlineSeat => Seats.GamePlayType == Protocol.GameType.Online || OnlineOpponent && OpenedFrom == ScreenNames.OnlineBoard;

    /// <summary>What a seat is, under its name: "Computer", "Expert computer", "Online player", or nothing for a person here.</summary>
    public string? KindText(int seat)
    {
        if (seat == 2 && OnlineSeat || Seats.Table && seat != 4 && Seats.TablePeople[seat - 1]) return "Online player";
        return Seats.Kinds[seat - 1] switch { "bot" => "Computer", "sbot" => "Expert computer", _ => null };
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
    public int Capturing;
    /// <summary>The token the next computer or remote move moves ("none" before a choice), and the movable tokens.</summary>
    public string ChosenToken = "none";
    public string[] MovableTokens = new string[4];
    public int MovableCount;
    /// <summary>The token each colour's chosen move is walking.</summary>
    public Button?[] Chosen = new Button?[4];
    /// <summary>The number the other player rolled.</summary>
    public int RemoteNumber;
    /// <summary>1 in the app that made the online room (its seat starts), 0 in the one that joined.</summary>
    public int MadeRoom = 1;

    /// <summary>The number a computer player's analysis found last (it never touches a roll).</summary>
    public Turns.MoveAnalysis Analysis => _analysis ??= new Turns.MoveAnalysis(this);
    private Turns.MoveAnalysis? _analysis;

    /// <summary>The match begins: a new board, seat <paramref name="firstSeat"/> to roll.</summary>
    public void Begin(int firstSeat) => Begin(Seats.PlayerCount == 2 ? 2 : 4, firstSeat);

    /// <summary>A match begins from a new board.</summary>
    public void Begin(int seatCount, int firstSeat)
    {
        Log = MatchLog.New(seatCount, firstSeat, Seats.Kinds, variant: Seats.Variant);
        Shown = Log.Current;
        Returning.Clear();
        Steps = 0;
        Capturing = 0;
        ChosenToken = "none";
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
        Log = new MatchLog(state, Seats.Kinds);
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
    public int R1 => Position(0);
    public int R2 => Position(1);
    public int R3 => Position(2);
    public int R4 => Position(3);
    public int G1 => Position(4);
    public int G2 => Position(5);
    public int G3 => Position(6);
    public int G4 => Position(7);
    public int Y1 => Position(8);
    public int Y2 => Position(9);
    public int Y3 => Position(10);
    public int Y4 => Position(11);
    public int B1 => Position(12);
    public int B2 => Position(13);
    public int B3 => Position(14);
    public int B4 => Position(15);
    /// <summary>Squares of the move in progress: the die while it waits for a choice, 1 for a move out
    /// of the base, 0 between moves.</summary>
    public int StepsOfMove => Steps != 0 ? Steps : Shown.Die;
    /// <summary>Extra rolls the seat to move is owed (a six waiting for its move counts once it is played).</summary>
    public int Chance => Board.Chance;
    public int RedHomes => Board.HomesOf(1);
    public int GreenHomes => Board.HomesOf(2);
    public int YellowHomes => Board.HomesOf(3);
    public int BlueHomes => Board.HomesOf(4);
    /// <summary>Bonus points the move in progress has gathered so far: a six's 10 while it waits for its move.</summary>
    public int PendingSixPoints => Shown.Phase == MatchPhase.ToChoose && Shown.Die == 6 ? LudoRules.PointsSix : 0;
    /// <summary>The die of the seat whose turn it is.</summary>
    public Button? Dice { get => Die; set => Die = value; }
    public int SeatIndexToMove => Board.Seat - 1;
    public int RedPoints => Board.PointsOf(1);
    public int GreenPoints => Board.PointsOf(2);
    public int YellowPoints => Board.PointsOf(3);
    public int BluePoints => Board.PointsOf(4);
    /// <summary>The seat to move has rolled and has a token to choose.</summary>
    public bool ChoosingToken => Shown.Phase == MatchPhase.ToChoose;

    // The hand-over to the result screen, kept until the next match ends.
    public int WinnerPoints { get => End.WinnerPoints; set => End.WinnerPoints = value; }
    public int RunnerUpPoints { get => End.RunnerUpPoints; set => End.RunnerUpPoints = value; }
    public string WinnerName { get => End.WinnerName; set => End.WinnerName = value; }
    public string RunnerUpName { get => End.RunnerUpName; set => End.RunnerUpName = value; }
    public int PlayerWon { get => End.PlayerWon; set => End.PlayerWon = value; }
    public int PutOut { get => End.PutOut; set => End.PutOut = value; }
    public string[] RankNames { get => End.RankNames; set => End.RankNames = value; }
    public int[] RankPoints { get => End.RankPoints; set => End.RankPoints = value; }
    // Beside the names: the seats behind the result rows, so the result screen can badge computer seats.
    public int[] RankSeats { get => End.RankSeats; set => End.RankSeats = value; }
    public int WinnerSeat { get => End.WinnerSeat; set => End.WinnerSeat = value; }
    public int RunnerUpSeat { get => End.RunnerUpSeat; set => End.RunnerUpSeat = value; }
    /// <summary>The seat that brought its fourth token home (0 while none has): match entry sets the
    /// winner's player id from it.</summary>
    public int Finisher { get => End.Finisher; set => End.Finisher = value; }

    /// <summary>The match as it stands (what the board shows catches up when a walk is booked).</summary>
    public LudoMatch Match => Log.Current;

    /// <summary>Counted timeouts by seat - 1, as the match keeps them.</summary>
    public int[] SkipCounts
    {
        get
        {
            var m = Match;
            return [m.SkipsOf(1), m.SkipsOf(2), m.SkipsOf(3), m.SkipsOf(4)];
        }
    }

    /// <summary>This app's player left the match or was away too long: the match ends as theirs lost.</summary>
    public void Leave()
    {
        Play(MatchInput.Leave(4));
        PutOut = 1;
        PlayerWon = 0;
    }
}
