using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Game.Turns;
using dice = Kavro.Game.Turns.DiceRoller;

namespace Kavro.Game.Tests.Board;

/// <summary>A board opened through the entry page's buttons, in virtual time with a seeded die.</summary>
internal sealed class BoardFixture
{
    public HeadlessHost Host { get; }
    public App App => Host.App;
    public SilentSound Sound { get; } = new();

    public BoardFixture(string button = "vspc", int seed = 1, int boardStatus = 0, Random? random = null, double step = 1 / 60.0, bool quick = false)
    {
        Host = new HeadlessHost(GameApp.Create(new GameOptions { Random = random ?? new Random(seed), FirstScreen = "first_page", Sound = Sound, Epoch = new DateTime(2026, 12, 23, 10, 0, 0) }), step);
        Host.Frame();
        App.Seats().PickedColour = boardStatus;
        if (quick) Host.Tap(QuickSwitch.NodeName);
        Host.Tap(button);
        Host.Frame();
        Assert.Equal("game_play", Host.ScreenName);
    }

    /// <summary>A board some other way opened.</summary>
    public BoardFixture(HeadlessHost host) => Host = host;

    public T Get<T>() where T : Component => Host.Screen.Get<T>();
    public TurnOrder Turns => Get<TurnOrder>();
    public int SeatToMove => Turns.SeatToMove;
    public Button Token(string id) => Host.Node<Button>(GamePlayScreen.BoardFrame + "/" + id);
    public Button Die(int seat) => Host.Node<Button>($"p{seat}/d{seat}");
    public PathTable Path => Get<PathTable>();

    /// <summary>Runs until a person can act (die or token) or the match has left the board.</summary>
    public void RunToHumanOrEnd(double max = 200) =>
        Host.RunUntil(() => Host.ScreenName != "game_play" || HumanCanAct(), max, "a person's turn or the end");

    public bool HumanCanAct()
    {
        if (Host.ScreenName != "game_play") return false;
        var seat = SeatToMove;
        if (App.Seats().Kinds[seat - 1] != "human") return false;
        if (Host.CanTap($"p{seat}/d{seat}")) return true;
        return TappableToken(seat) != null;
    }

    public string? TappableToken(int seat)
    {
        var letter = "rgyb"[seat - 1];
        for (var k = 1; k <= 4; k++)
            if (Host.CanTap($"{GamePlayScreen.BoardFrame}/{letter}{k}")) return $"{letter}{k}";
        return null;
    }

    /// <summary>Plays people's turns by tapping (the die, then the first offered token) until the result opens.</summary>
    public void PlayToResult(double max = 20000)
    {
        var end = App.Time + max;
        while (Host.ScreenName == "game_play")
        {
            if (App.Time > end) throw new HostException("the match did not end");
            RunToHumanOrEnd(max);
            if (Host.ScreenName != "game_play") break;
            var seat = SeatToMove;
            if (Host.CanTap($"p{seat}/d{seat}")) Host.Tap($"p{seat}/d{seat}");
            else if (TappableToken(seat) is { } id) Host.Tap(GamePlayScreen.BoardFrame + "/" + id);
        }
    }

    /// <summary>The seat to move rolls (by a tap on its die) and the roll lands.</summary>
    public void Roll()
    {
        var seat = SeatToMove;
        Host.Tap($"p{seat}/d{seat}");
        Host.Advance(DiceRoller.RollSeconds + 0.05);
    }

    /// <summary>Taps a token (unless the board already moved the only choice) and runs until the move is over.</summary>
    public void Move(string id)
    {
        if (Host.CanTap(GamePlayScreen.BoardFrame + "/" + id)) Host.Tap(GamePlayScreen.BoardFrame + "/" + id);
        RunToHumanOrEnd(30);
    }

    /// <summary>The match goes on from a state a case sets up.</summary>
    public void Arrange(Func<LudoMatch, LudoMatch> edit) => App.Record().Arrange(edit(App.Record().Match));

    public void SetPoints(int seat, int points) => Arrange(m => { m.Board.Points[seat - 1] = points; return m; });

    /// <summary>The seat to move gives up its turn (a case skips seats it does not need).</summary>
    public void PassTurn()
    {
        Arrange(m => { m.Board.PassTurn(); m.Phase = MatchPhase.ToRoll; m.Die = 0; return m; });
        Turns.PassTurn();
    }

    /// <summary>Puts tokens where a case needs them ("b1=20 g1=22"), laid out as a booked move would leave them.</summary>
    public void Place(string layout)
    {
        var placed = new List<(string Id, int Position)>();
        foreach (var pair in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            placed.Add((kv[0], int.Parse(kv[1])));
        }
        Arrange(m =>
        {
            foreach (var (id, pos) in placed) m.Board.Positions[LudoRules.TokenIndex(id)] = pos;
            for (var seat = 1; seat <= 4; seat++)
            {
                var first = LudoRules.FirstToken(seat);
                m.Board.Homes[seat - 1] = 0;
                for (var t = first; t < first + 4; t++) if (m.Board.Positions[t] == LudoRules.Home) m.Board.Homes[seat - 1]++;
            }
            return m;
        });
        foreach (var (id, pos) in placed)
        {
            var seat = LudoRules.SeatOf(LudoRules.TokenIndex(id));
            var marker = Path.At(seat, pos, id[1] - '1');
            var token = Token(id);
            token.Position = marker.BoardPosition;
            token.Order = marker.Order;
        }
        var stack = Get<SharedSquareLayout>();
        for (var sq = 0; sq < 52; sq++) stack.LayOutSquare(sq);
    }
}

/// <summary>A die whose next numbers a case names (as a seed fixes them); once they run out it
/// draws from a seeded generator. Only the source is fixed: every roll still goes through the board.</summary>
internal sealed class ScriptedDie(params int[] numbers) : Random(7)
{
    private readonly Queue<int> _next = new(numbers);
    public int? Always { get; init; }
    public void Then(params int[] numbers) { foreach (var n in numbers) _next.Enqueue(n); }
    public override int Next(int minValue, int maxValue)
    {
        if (_next.Count > 0) return _next.Dequeue();
        return Always ?? base.Next(minValue, maxValue);
    }
}
