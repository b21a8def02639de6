/*
 * Registers two names for one review screen and builds both through the same method, the second
 * starting further down the list. Build puts a board with tokens at the top of a scrolling list,
 * then a grid cell for each other name that Painter.AllNames yields, then sample controls and
 * effects. A running y carries the layout downwards, so the order of the blocks in the code is
 * their order on screen, and its last value gives the content height.
 */
using Kavro.Desktop.Painting;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;

namespace Kavro.Desktop;

/// <summary>
/// A review screen of every painted picture, the board with tokens on it, the draining ring, a
/// field and an effect, so the painter's work can be looked at in one place (--gallery).
/// </summary>
public static class Gallery
{
    public const string ScreenName = "gallery";

    public static App CreateApp(string? first = null)
    {
        var app = new App();
        app.Register(ScreenName, s => Build(s, 0));
        app.Register(ScreenName + "_more", s => Build(s, 1650));
        app.SwitchTo(first ?? ScreenName);
        return app;
    }

    private sealed class Drain : Component
    {
        public Picture? Ring;
        public override void Update(float dt)
        {
            // Falls from 1 towards 0 over six units of App.Time, then jumps back to full: at 1.5
            // the fraction is 0.25 and the fill 0.75.
            if (Ring != null) Ring.Fill = 1 - (float)(App.Time / 6 % 1);
        }
    }

    public static void Build(Screen s, float scroll)
    {
        s.Background = Rgba.Hex("#1d1450");
        s.Add(new Picture("bg", Pictures.Gradient, 540, 960, 1080, 1920) { Tint = Rgba.Hex("#3a2a8c") });
        s.Add(new Label("title", "Kavro Ludo pictures", 540, 60, 1000, 80) { FontSize = 56, Bold = true, Shadow = true });
        s.Add(new Label("letters", "Łódź · Ærø · Ğüç · ₹ ✓ — letters beyond the first set", 540, 112, 1000, 40) { FontSize = 30, Color = Rgba.Hex("#c9c3f0") });
        var list = s.Add(new ScrollArea("list", 540, 1010, 1040, 1780));
        var c = list.Content;
        var board = c.Add(new Picture("board", Pictures.Board, 520, 500, 960, 960));
        // Read in step with tints below: seat 4 takes the first colour, seat 1 the second.
        var seats = new[] { 4, 1, 2, 3 };
        var tints = new[] { Painter.BoardBlue, Painter.BoardRed, Rgba.Bytes(0, 255, 0), Painter.BoardYellow };
        for (var i = 0; i < 4; i++)
        {
            var seat = seats[i];
            for (var t = 1; t <= 4; t++)
            {
                // Token 2 stands five squares past its start, token 3 on the second home column
                // cell, and tokens 1 and 4 in base slots 0 and 3. The track index isn't wrapped,
                // so start plus 5 must stay inside Common.
                var cell = t == 2 ? BoardGeometry.CellCenter(BoardGeometry.Common[LudoRules.StartSquare(seat) + 5])
                    : t == 3 ? BoardGeometry.CellCenter(BoardGeometry.HomeColumn(seat, 1)) : BoardGeometry.BaseSlot(seat, t - 1);
                // Cells become picture units at 64 per cell, so the centre at 7.5 lands on 480.
                var at = cell * (960f / 15);
                board.Add(new Picture($"t{seat}{t}", Pictures.Token, at.X, at.Y - 10, 58, 70) { Tint = tints[i] });
            }
        }
        var y = 1040f;
        var names = Painter.AllNames().Where(n => n != Pictures.Board).ToList();
        var col = 0;
        foreach (var name in names)
        {
            var x = 90 + col * 172;
            var tint = name.StartsWith("icon_", StringComparison.Ordinal) || name is Pictures.Ring or Pictures.Spinner ? Rgba.White
                : name is Pictures.Panel or Pictures.Circle or Pictures.Field ? Rgba.Hex("#ffb21e")
                : name == Pictures.Token ? Painter.BoardRed : Rgba.White;
            var p = c.Add(new Picture("p_" + name, name, x, y, 130, 130) { Tint = tint, Corner = 24, Outline = name == Pictures.Panel ? 4 : 0 });
            if (name == Pictures.Ring) { p.FillMode = FillMode.Radial; s.Attach(new Drain { Ring = p }); }
            c.Add(new Label("l_" + name, name, x, y + 82, 168, 30) { FontSize = 22, Color = Rgba.Hex("#c9c3f0") });
            // Six cells make a row, with x from 90 to 950; then y moves down 190.
            if (++col == 6) { col = 0; y += 190; }
        }
        y += 220;
        c.Add(new Button("button", "Play now", 300, y, 480, 140) { Tint = Rgba.Hex("#ffb21e"), TextColor = Rgba.Hex("#3b2300"), Corner = 70, Icon = Pictures.IconPeople });
        c.Add(new Button("button_off", "Unusable", 790, y, 420, 140) { Tint = Rgba.Hex("#2fd18b"), Corner = 70, Interactable = false });
        y += 190;
        c.Add(new InputField("field", "Mobile number", 540, y, 860, 130) { Corner = 28, Outline = 3, OutlineColor = Rgba.Hex("#e7e6f3") });
        y += 160;
        c.Add(new InputField("password", "Password", 540, y, 860, 130) { Corner = 28, Outline = 3, OutlineColor = Rgba.Hex("#e7e6f3"), Password = true, Text = "secret" });
        y += 140;
        var fx = c.Add(new Effect("confetti", "confetti", 520, y + 200, 1000, 400));
        fx.Play();
        c.Add(new Effect("burst", "confetti", 520, y - 560, 260, 260) { Seed = 3 }).Play();
        // The confetti box is centred on y + 200 and 400 tall, so this leaves 20 units under it.
        list.SetContentHeight(y + 420);
        list.ScrollTo(scroll);
    }
}
