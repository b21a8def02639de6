using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Match;

/// <summary>
/// The colour choice in words as well as in colour: the title names the chosen colour, and with the
/// token marks on, each colour carries the shape its tokens will carry on the board, and so does each
/// seat's avatar in the line-up and the versus panel.
/// </summary>
public sealed class ColourWords(Label title, IReadOnlyList<(Picture Avatar, int Seat)>? avatars = null) : Component
{
    private static readonly (string Name, int Colour)[] Colours = [("red", 1), ("green", 2), ("yellow", 3), ("blue", 4)];
    private readonly string _asked = title.Text;
    private readonly Node?[] _chosen = new Node?[4];
    private readonly List<(int Seat, Picture Mark)> _seatMarks = new();

    private Node? Named(string name) => Screen.Root.Descendants().FirstOrDefault(n => n.Name == name);

    public static string NameOf(int colour) => colour switch { 1 => "Red", 2 => "Green", 3 => "Yellow", _ => "Blue" };

    public override void Start()
    {
        for (var i = 0; i < Colours.Length; i++) _chosen[i] = Named("s_" + Colours[i].Name);
        Update(0);
        if (App.TryGet<AccessSettings>()?.TokenMarks != true) return;
        foreach (var (name, colour) in Colours)
            if (Named(name + "_token") is Picture token && token.Parent is { } holder)
                holder.Add(new Picture(name + "_mark", Pictures.Shape(colour), token.Position.X + token.Width * 0.45f, token.Position.Y - token.Height * 0.3f, token.Width * 0.5f, token.Width * 0.5f) { Tint = Board.SeatTint.Tint(colour) });
        // The line-up's rows ("row1".."row4") and the versus panel's seats ("p1".."p4"), and any the screen names itself.
        foreach (var avatar in Screen.Root.Descendants().OfType<Picture>().Where(n => n.Name == "avatar").ToList())
        {
            var holder = avatar.Parent!;
            var seat = holder.Name is ['r', 'o', 'w', var r] ? r - '0' : holder.Name is ['p', var d] ? d - '0' : 0;
            if (seat is >= 1 and <= 4) Mark(avatar, seat);
        }
        foreach (var (avatar, seat) in avatars ?? []) Mark(avatar, seat);
        Update(0);
    }

    private void Mark(Picture avatar, int seat)
    {
        var size = avatar.Width * 0.42f;
        _seatMarks.Add((seat, avatar.Parent!.Add(new Picture("avatar_mark", Pictures.Shape(seat), avatar.X - avatar.Width * 0.38f, avatar.Y - avatar.Height * 0.38f, size, size))));
    }

    public override void Update(float dt)
    {
        var i = Array.FindIndex(_chosen, n => n is { Shown: true });
        title.Text = i < 0 ? _asked : $"{_asked}: {NameOf(Colours[i].Colour)}";
        // The seats' colours follow the pick, as their avatars' tints do.
        foreach (var (seat, mark) in _seatMarks)
        {
            var colour = Board.SeatMarks.ColourShown(App, seat);
            mark.Image = Pictures.Shape(colour);
            mark.Tint = Board.SeatTint.Tint(colour);
        }
    }
}
