using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Turns;
using Kavro.Protocol;

namespace Kavro.Game.Board;

/// <summary>
/// The board as the accessibility settings ask for it: tokens that carry their colour's shape and
/// their number, the same shape beside each seat's avatar, and the high-contrast board picture.
/// Without the marks, the tokens a person may move carry their numbers while the choice is open,
/// so the keys 1 to 4 say which token they move.
/// </summary>
public sealed class SeatMarks : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("board")] public Picture Board = null!;
    [NodeName("mark1")] public Picture Mark1 = null!;
    [NodeName("mark2")] public Picture Mark2 = null!;
    [NodeName("mark3")] public Picture Mark3 = null!;
    [NodeName("mark4")] public Picture Mark4 = null!;
    private readonly Button?[] _tokens = new Button?[16];
    private bool _marks;
    private TurnOrder _turns = null!;

    /// <summary>The colour a seat is drawn in (1 red, 2 green, 3 yellow, 4 blue).</summary>
    public static int ColourShown(App app, int seat) => SeatTint.ColourOf(seat, app.Get<MatchRecord>().Seats.PickedColour) is > 0 and var c ? c : seat;

    /// <summary>Whether the player asked for the shape-and-number marks.</summary>
    public static bool MarksOn(App app) => app.TryGet<AccessSettings>()?.TokenMarks == true;

    /// <summary>A token's picture: with the marks on, its colour's shape and its number (0: a seat's token, the shape alone).</summary>
    public static string TokenPicture(int colour, int number, bool marks) => marks ? Pictures.MarkedToken(colour, number) : Pictures.Token;

    /// <summary>A seat's token off the board (a ranking row, a seat chip) as the board draws that seat: its colour, and its shape with the marks on.</summary>
    public static void SeatToken(Picture token, int colour, bool marks)
    {
        token.Image = TokenPicture(colour, 0, marks);
        token.Tint = SeatTint.Tint(colour);
    }

    public override void Start()
    {
        var marks = MarksOn(App);
        if (App.TryGet<AccessSettings>()?.HighContrast == true) Board.Image = Pictures.BoardContrast;
        var frame = Screen.Root.Find(GamePlayScreen.BoardFrame)!;
        Picture[] corner = [Mark1, Mark2, Mark3, Mark4];
        for (var seat = 1; seat <= 4; seat++)
        {
            var colour = ColourShown(App, seat);
            var m = corner[seat - 1];
            m.Image = Pictures.Shape(colour);
            m.Tint = SeatTint.Tint(colour);
            m.Active = marks;
            for (var k = 1; k <= 4; k++)
                if (frame.Find($"{"rgyb"[seat - 1]}{k}") is Button token)
                {
                    _tokens[(seat - 1) * 4 + k - 1] = token;
                    if (marks) token.Image = TokenPicture(colour, k, marks);
                }
        }
        _marks = marks;
        _turns = Find<TurnOrder>();
    }

    public override void Update(float dt)
    {
        if (_marks) return;
        var toMove = _turns.SeatToMove;
        for (var t = 0; t < 16; t++)
        {
            if (_tokens[t] is not { } token) continue;
            var seat = t / 4 + 1;
            var offered = seat == toMove && Seats.Kinds[seat - 1] == SeatKind.Human && token is { Interactable: true, Shown: true };
            token.Image = TokenPicture(ColourShown(App, seat), t % 4 + 1, offered);
        }
    }
}
