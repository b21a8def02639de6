/*
 * Plays the engine's App through a HeadlessHost, with no window: a test registers a screen, starts
 * the host, feeds it input and then reads nodes, focus and app state. Input comes either from host
 * helpers such as Tap, Type and Key, or from raw InputEvents put in the app's queue, which take
 * effect when a frame runs, so each batch is followed by host.Frame before the asserts. Make
 * builds the screen that several input tests share; the others register a smaller one of their
 * own. The animation test at the end uses the same host to advance time instead of input.
 */
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Each node on this screen serves one case of the tests below. Positions are centres, so "ok"
    /// at (540, 300) with size 400 by 120 covers x 340 to 740 and y 240 to 360. The returned list
    /// collects button names in the order their OnTap ran.
    /// </summary>
    private static (App, HeadlessHost, List<string>) Make()
    {
        var app = new App();
        var taps = new List<string>();
        app.Register("s", s =>
        {
            var ok = s.Add(new Button("ok", "OK", 540, 300, 400, 120));
            ok.OnTap = () => taps.Add("ok");
            // It has an OnTap although it cannot be used, so a tap that got through would show up
            // in the list.
            var off = s.Add(new Button("off", "Off", 540, 500, 400, 120) { Interactable = false });
            off.OnTap = () => taps.Add("off");
            var hidden = s.Add(new Button("hidden", "", 540, 700, 400, 120));
            hidden.Hide();
            // The modal added next has the same centre and spans 240 to 840 by 1000 to 1400, which
            // covers this whole button.
            var under = s.Add(new Button("under", "", 540, 1200, 400, 120));
            under.OnTap = () => taps.Add("under");
            var modal = s.Add(new Picture("modal", Pictures.Panel, 540, 1200, 600, 400) { BlocksInput = true });
            // Spans y 1450 to 1750, below the modal's lower edge at 1400, so its fields stay
            // within reach.
            var panel = s.Add(new Node("panel", 540, 1600, 800, 300));
            panel.Add(new InputField("phone", "Mobile", 400, 80, 700, 100) { DigitsOnly = true, MaxLength = 10 });
            panel.Add(new InputField("password", "Password", 400, 220, 700, 100) { Password = true });
            // Two labels of one name under different parents make the bare name "dup" ambiguous,
            // while a path through the row would still tell them apart.
            var same1 = s.Add(new Node("row1"));
            same1.Add(new Label("dup"));
            var same2 = s.Add(new Node("row2"));
            same2.Add(new Label("dup"));
        });
        return (app, new HeadlessHost(app).Start("s"), taps);
    }

    /// <summary>
    /// Each row pairs a node name with a piece of the error expected for it. The list must stay
    /// empty as well: an error thrown after the tap was delivered would not be enough.
    /// </summary>
    [Theory]
    [InlineData("off", "unusable")]
    [InlineData("hidden", "hidden")]
    [InlineData("under", "covered by 'modal'")]
    [InlineData("nothing", "no node 'nothing'")]
    [InlineData("dup", "names 2 nodes")]
    public void Taps_a_player_could_not_make_fail_clearly(string path, string message)
    {
        var (_, host, taps) = Make();
        var e = Assert.Throws<HostException>(() => host.Tap(path));
        Assert.Contains(message, e.Message);
        Assert.Empty(taps);
    }

    [Fact]
    public void Pointer_down_and_up_on_a_button_taps_it_and_a_drag_does_not()
    {
        var (app, host, taps) = Make();
        // The host's own tap gives the first "ok"; the raw press and release below must give the
        // second.
        host.Tap("ok");
        app.Enqueue(new InputEvent.PointerDown(new Vector2(540, 300)));
        // The release is 10 right and 5 down from the press, which still counts as a tap.
        app.Enqueue(new InputEvent.PointerUp(new Vector2(550, 305)));
        host.Frame();
        app.Enqueue(new InputEvent.PointerDown(new Vector2(540, 300)));
        // The pointer goes 60 down and comes back, so the release is exactly on the press point.
        // Only the movement in between can rule out the tap.
        app.Enqueue(new InputEvent.PointerMove(new Vector2(540, 360)));
        app.Enqueue(new InputEvent.PointerUp(new Vector2(540, 300)));
        host.Frame();
        Assert.Equal(["ok", "ok"], taps);
    }

    [Fact]
    public void Fields_edit_with_caret_backspace_tab_and_filters()
    {
        var (app, host, _) = Make();
        // The field takes digits only, so "a" and "-" are dropped and 98765 remains.
        host.Type("phone", "98a76-5");
        var phone = host.Node<InputField>("panel/phone");
        Assert.Equal("98765", phone.Text);
        // The caret moves from the end to between 6 and 5, so Backspace removes the 6 and leaves
        // the caret after 987.
        host.Key(Key.Left);
        host.Key(Key.Backspace);
        Assert.Equal("9875", phone.Text);
        // Four digits are in the field and ten are allowed, so only 123456 of the eight fits: 987
        // + 123456 + 5.
        app.Enqueue(new InputEvent.Text("12345678"));
        host.Frame();
        Assert.Equal("9871234565", phone.Text); // capped at 10, inserted at the caret
        host.Key(Key.Tab);
        Assert.Same(host.Node("password"), app.Current!.Focused);
        app.Enqueue(new InputEvent.Text("secret"));
        host.Frame();
        // A password field shows one bullet for each of the six letters; the bullets are in
        // Display, not in the text itself.
        Assert.Equal("••••••", host.Node<InputField>("password").Display);
        // Keys typed into a field are not game keys.
        app.Enqueue(new InputEvent.KeyDown(Key.Space));
        host.Frame();
        Assert.False(app.KeyPressed(Key.Space));
    }

    [Fact]
    public void Tab_walks_usable_uncovered_controls_in_reading_order_and_enter_presses()
    {
        var (app, host, taps) = Make();
        var screen = app.Current!;
        // "off" is unusable, "hidden" hidden and "under" covered by the modal: Tab never stops there.
        Assert.Equal(["ok", "phone", "password"], screen.KeyStops().Select(n => n.Name));
        // With nothing focused yet, Tab starts at the first stop. A button is reported by
        // KeyFocus, while the text fields further on are read from Focused.
        host.Key(Key.Tab);
        Assert.Same(host.Node("ok"), screen.KeyFocus);
        host.Key(Key.Enter);
        Assert.Equal(["ok"], taps);
        host.Key(Key.Tab);
        Assert.Same(host.Node("phone"), screen.Focused);
        // From "phone" the first Tab goes to "password" and the second wraps round to "ok".
        // Leaving a field must also clear Focused, or typed text would still go to it.
        host.Key(Key.Tab);
        host.Key(Key.Tab);
        Assert.Same(host.Node("ok"), screen.KeyFocus);
        Assert.Null(screen.Focused);
        // Shift+Tab goes backwards, and from the first stop it wraps to the last.
        app.Enqueue(new InputEvent.KeyDown(Key.Tab, Shift: true));
        host.Frame();
        Assert.Same(host.Node("password"), screen.Focused);
        // A pointer press hands control back to the pointer.
        app.Enqueue(new InputEvent.PointerDown(new Vector2(5, 5)));
        app.Enqueue(new InputEvent.PointerUp(new Vector2(5, 5)));
        host.Frame();
        Assert.Null(screen.KeyFocus);
    }

    [Fact]
    public void Tab_reaches_rows_scrolled_out_of_a_list_and_scrolls_them_in()
    {
        var app = new App();
        app.Register("list", s =>
        {
            var list = s.Add(new ScrollArea("list", 540, 500, 800, 400));
            // Rows are 150 high with centres at 100, 300 and so on to 1100 in the content. The
            // area is 400 high, so unscrolled only row0 and row1 fit in it whole.
            for (var i = 0; i < 6; i++) list.Content.Add(new Button("row" + i, "Row " + i, 400, 100 + i * 200, 700, 150));
            list.SetContentHeight(1300);
            s.Add(new Button("after", "After", 540, 1000, 400, 120));
        });
        var host = new HeadlessHost(app).Start("list");
        var screen = app.Current!;
        Assert.Equal(["row0", "row1", "row2", "row3", "row4", "row5", "after"], screen.KeyStops().Select(n => n.Name));
        // The first Tab lands on row0, so the sixth lands on row5.
        for (var i = 0; i < 6; i++) host.Key(Key.Tab);
        var row5 = host.Node("list/content/row5");
        Assert.Same(row5, screen.KeyFocus);
        // Without scrolling, the centre of row5 would be 1100 down a list that shows 400, so this
        // holds only if focusing the row moved the content.
        Assert.True(host.Node<ScrollArea>("list").Contains(row5.WorldCenter));
    }

    [Fact]
    public void A_drag_button_follows_the_pointer_in_its_own_frame_off_it_too_and_its_list_holds_still_and_it_takes_its_keys()
    {
        var app = new App();
        var seen = new List<Vector2>();
        var keys = new List<Key>();
        app.Register("list", s =>
        {
            var list = s.Add(new ScrollArea("list", 540, 500, 800, 400));
            // OnDrag records the points it is given. OnKey records each key but returns true,
            // meaning taken, for Left alone.
            list.Content.Add(new Button("slider", "", 400, 100, 400, 80) { OnDrag = seen.Add, OnKey = k => { keys.Add(k); return k == Key.Left; } });
            list.SetContentHeight(1300);
        });
        var host = new HeadlessHost(app).Start("list");
        var slider = host.Node<Button>("list/content/slider");
        // Turns a point in the slider's own frame, with its origin at the top left corner, into
        // canvas coordinates. Events are sent in canvas coordinates and OnDrag must give back the
        // local ones.
        Vector2 Canvas(float x, float y) => Vector2.Transform(new Vector2(x, y), slider.WorldMatrix);
        Assert.Equal(0, app.PlayerInputs);
        app.Enqueue(new InputEvent.PointerDown(Canvas(100, 40)));
        app.Enqueue(new InputEvent.PointerMove(Canvas(103, 40)));
        // Far off the button and upwards, well past the drag slop: still the slider's, and the list stays.
        app.Enqueue(new InputEvent.PointerMove(Canvas(-50, -200)));
        host.Frame();
        Assert.True(slider.Pressed);
        // The release is where the last move ended and adds no fourth point: the three seen are
        // the press and the two moves.
        app.Enqueue(new InputEvent.PointerUp(Canvas(-50, -200)));
        host.Frame();
        Assert.False(slider.Pressed);
        // The content is 1300 high in an area of 400, so the list could have scrolled with a
        // pointer that moved 240 upwards.
        Assert.Equal(0, host.Node<ScrollArea>("list").ScrollY);
        Assert.Equal(3, seen.Count);
        (float X, float Y)[] expected = [(100, 40), (103, 40), (-50, -200)];
        for (var i = 0; i < expected.Length; i++)
        {
            // Two decimals leave room for float rounding on the way through the matrix and back.
            Assert.Equal(expected[i].X, seen[i].X, 2);
            Assert.Equal(expected[i].Y, seen[i].Y, 2);
        }
        // The press, two moves and release count as one input of the player.
        Assert.Equal(1, app.PlayerInputs);

        // With the keyboard's focus: a key it takes is not the game's; one it leaves is.
        host.Key(Key.Tab);
        Assert.Same(slider, app.Current!.KeyFocus);
        host.Key(Key.Left);
        Assert.False(app.KeyPressed(Key.Left));
        app.Enqueue(new InputEvent.KeyDown(Key.Right));
        host.Frame();
        Assert.True(app.KeyPressed(Key.Right));
        // The button is offered both keys, including the one it leaves to the game.
        Assert.Equal([Key.Left, Key.Right], keys);
    }

    [Fact]
    public void Back_key_is_seen_for_exactly_one_frame()
    {
        var (app, host, _) = Make();
        // The flag is up as soon as Back returns, and the next frame must clear it.
        host.Back();
        Assert.True(app.BackPressed);
        host.Frame();
        Assert.False(app.BackPressed);
    }

    [Fact]
    public void Back_key_closes_the_dialog_on_top_before_the_screen_sees_it()
    {
        var app = new App();
        var closed = new List<string>();
        Node low = null!, high = null!;
        app.Register("s", s =>
        {
            // Both dialogs fill the 1080 by 1920 canvas, and Order puts "high" above "low".
            // Dismiss holds the button that the back key presses; its OnTap hides the dialog,
            // which is what lets the next back key reach the one below.
            low = s.Add(new Picture("low", "", 540, 960, 1080, 1920) { BlocksInput = true, Order = 10 });
            low.Dismiss = low.Add(new Button("low_close", "", 540, 1200, 300, 100) { OnTap = () => { closed.Add("low"); low.Hide(); } });
            high = s.Add(new Picture("high", "", 540, 960, 1080, 1920) { BlocksInput = true, Order = 20 });
            high.Dismiss = high.Add(new Button("high_close", "", 540, 1400, 300, 100) { OnTap = () => { closed.Add("high"); high.Hide(); } });
        });
        var host = new HeadlessHost(app).Start("s");
        host.Back();
        Assert.Equal(["high"], closed);
        Assert.False(app.BackPressed);
        host.Back();
        Assert.Equal(["high", "low"], closed);
        Assert.False(app.BackPressed);
        // No dialog left: the screen gets the back key.
        host.Back();
        Assert.True(app.BackPressed);
        // A dialog whose close cannot be pressed leaves the back key to the screen.
        low.Show();
        // The dialog is visible again but its button is unusable, so nothing is added to the two
        // closes already recorded.
        low.Dismiss!.Interactable = false;
        host.Back();
        Assert.True(app.BackPressed);
        Assert.Equal(2, closed.Count);
    }

    [Fact]
    public void Draw_order_decides_what_is_on_top()
    {
        var app = new App();
        app.Register("s", s =>
        {
            // Both buttons cover the same square. The one with the higher Order is added first, so
            // the order of adding cannot explain the result.
            s.Add(new Button("high", "", 540, 960, 200, 200) { Order = 5 });
            s.Add(new Button("low", "", 540, 960, 200, 200) { Order = 1 });
        });
        var host = new HeadlessHost(app).Start("s");
        Assert.Equal("high", app.Current!.HitTest(new Vector2(540, 960))!.Name);
        // A new Order counts at the next hit test, with no frame in between.
        host.Node("low").Order = 9;
        Assert.Equal("low", app.Current!.HitTest(new Vector2(540, 960))!.Name);
    }

    [Fact]
    public void Rotated_and_scaled_parents_carry_their_children()
    {
        // Needs no app or screen, as the world position follows from the parents alone. A child is
        // placed from its parent's top left corner, so the middle of this board is (500, 500) to
        // its children.
        var board = new Node("board", 540, 960, 1000, 1000) { Rotation = 90 };
        var sq = board.Add(new Node("sq", 100, 500, 10, 10));
        var c = sq.WorldCenter;
        // (100,500) is 400 left of the board's centre; a quarter turn clockwise puts it 400 above.
        Assert.Equal(540, c.X, 3);
        Assert.Equal(560, c.Y, 3);
    }
}

public class AnimationTests
{
    [Fact]
    public void Animators_tick_while_on_the_screen_and_stop_when_taken_off()
    {
        var app = new App();
        Animator? hop = null;
        Effect? burst = null;
        app.Register("s", s =>
        {
            // The animator sits one level down in a group, so ticking has to reach below the
            // screen's direct children.
            var group = new Node("group");
            hop = group.Add(new Animator("hop"));
            s.Add(group);
            burst = s.Add(new Effect("burst", "confetti"));
        });
        var host = new HeadlessHost(app).Start("s");
        hop!.Loop("bounce");
        burst!.Play();
        host.Frames(10);
        Assert.NotEqual(0, hop.AnimOffset.Y);
        Assert.True(burst.Elapsed > 0.1f);

        // Both values are kept after the nodes have moved for ten frames, then compared after five
        // more frames off the screen. The animator leaves through its group and the effect through
        // the root.
        var elapsed = burst.Elapsed;
        hop.Parent!.Remove(hop);
        var offset = hop.AnimOffset;
        host.Screen.Root.Remove(burst);
        host.Frames(5);
        Assert.Equal(offset, hop.AnimOffset);
        Assert.Equal(elapsed, burst.Elapsed);
    }
}

