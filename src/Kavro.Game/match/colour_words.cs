using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Match;

/// <summary>
/// The colour choice in words as well as in colour: the title names the chosen colour, and with the
/// token marks on, each colour carries the shape its tokens will carry on the board.
/// </summary>
public sealed class colour_words(Label title) : Component
{
    private static readonly (string Name, int Colour)[] Colours = [("red", 1), ("green", 2), ("yellow", 3), ("blue", 4)];
    private readonly string _asked = title.Text;
    private readonly Node?[] _chosen = new Node?[4];

    private Node? Named(string name) => Screen.Root.Descendants().FirstOrDefault(n => n.Name == name);

    public static string NameOf(int colour) => colour switch { 1 => "Red", 2 => "Green", 3 => "Yellow", _ => "Blue" };

    public override void Start()
    {
        for (var i = 0; i < Colours.Length; i++) _chosen[i] = Named("s_" + Colours[i].Name);
        Update(0);
        if (App.TryGet<AccessSettings>()?.TokenMarks != true) return;
        foreach (var (name, colour) in Colours)
            if (Named(name + "_token") is Picture token && token.Parent is { } holder)
                holder.Add(new Picture(name + "_mark", Pictures.Shape(colour), token.Position.X + token.Width * 0.45f, token.Position.Y - token.Height * 0.3f, token.Width * 0.5f, token.Width * 0.5f) { Tint = Board.pot_color.Tint(colour) });
    }

    public override void Update(float dt)
    {
        var i = Array.FindIndex(_chosen, n => n is { Shown: true });
        title.Text = i < 0 ? _asked : $"{_asked}: {NameOf(Colours[i].Colour)}";
    }
}
