using BenchmarkDotNet.Attributes;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Bench;

/// <summary>
/// The board screen: a whole four-seat match against the computer in virtual time (the blue player
/// taps as soon as it may), and one frame of the board with all sixteen tokens walking.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private App _walking = null!;
    private TokenMover[] _movers = null!;
    private PathTable _path = null!;

    /// <summary>Opens a board from the entry page's button.</summary>
    private static HeadlessHost Open(string button, int seed)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Random = new Random(seed), FirstScreen = "first_page" }));
        host.App.Log = _ => { };
        host.Frame();
        host.Tap(button);
        host.Frame();
        return host;
    }

    [Benchmark]
    public string FourSeatMatchAgainstTheComputer() => PlayMatch(skipIdleTime: false);

    /// <summary>The same match with the headless host skipping idle virtual time to the next scheduled thing.</summary>
    [Benchmark]
    public string FourSeatMatchSkippingIdleTime() => PlayMatch(skipIdleTime: true);

    private static string PlayMatch(bool skipIdleTime)
    {
        var host = Open("vspc", 3);
        host.SkipIdleTime = skipIdleTime;
        var app = host.App;
        var turns = host.Screen.Get<Kavro.Game.Turns.TurnOrder>();
        var frame = host.Screen.Root.Find(GamePlayScreen.BoardFrame)!;
        while (app.CurrentName == "game_play")
        {
            host.Frame();
            if (app.CurrentName != "game_play" || turns.SeatToMove != 4) continue;
            var die = turns.Die4;
            if (die is { Interactable: true, Active: true }) { die.OnTap!(); continue; }
            for (var k = 1; k <= 4; k++)
                if (frame.Find("b" + k) is Button { Interactable: true } t) { t.OnTap!(); break; }
        }
        return app.CurrentName;
    }

    [GlobalSetup(Target = nameof(FrameWithSixteenTokensWalking))]
    public void SetUpWalking()
    {
        var host = Open("vsplayer", 1);
        _walking = host.App;
        _movers = host.Screen.All<TokenMover>().ToArray();
        _path = host.Screen.Get<PathTable>();
        Walk();
    }

    /// <summary>Every token back on the track, spread out, and off on a walk of six squares (the walks
    /// alone: no move is booked, so they can all walk at once).</summary>
    private void Walk()
    {
        foreach (var m in _movers)
        {
            var t = LudoRules.TokenIndex(m.Node.Name);
            var seat = LudoRules.SeatOf(t);
            var square = (LudoRules.StartSquare(seat) + (t % 4) * 2 + 1) % 52;
            m.Node.Position = _path.CommonPath[square].BoardPosition;
            m.Animate((Button)m.Node, TokenWalk.Forward(seat, square, 6));
        }
    }

    [Benchmark]
    public void FrameWithSixteenTokensWalking()
    {
        _walking.Frame(1 / 60.0);
        // Keep them walking: once every walk has booked, send them all off again.
        if (_walking.Current!.SequenceCount == 0) Walk();
    }
}
