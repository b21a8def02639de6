/*
 * Checks what the entry page prepares for an offline match and that the registered screens can be
 * opened. The tests tap a button or step to a control by keyboard, run a frame, and read the
 * set-up from Seats or the started match from Record, both held by the app. The first frame opens
 * the entry page, which replaces the set-up values, so anything a test wants carried into the
 * match has to be written after that frame.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Shell;

public class OfflineSetUpTests
{
    /// <summary>
    /// Each row gives the button, the four names, the four kinds, the player count and the game
    /// type. The two computer buttons differ only in the count, 4 against 2: "vspc2" still fills
    /// all four seats and reports the type "vspc".
    /// </summary>
    public static TheoryData<string, string[], string[], int, string> SetUps => new()
    {
        { "vspc", ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], 4, "vspc" },
        { "vspc2", ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], 2, "vspc" },
        { "vsplayer", ["You 1", "You 2", "You 3", "You 4"], ["human", "human", "human", "human"], 4, "vsplayer" },
    };

    [Theory]
    [MemberData(nameof(SetUps))]
    public void Each_offline_button_fills_the_set_up_and_opens_the_board(string buttonName, string[] names, string[] kinds, int seats, string gameType)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Random = new Random(1), FirstScreen = "first_page" }));
        host.Frame();
        Assert.Equal("first_page", host.ScreenName);
        // Values an earlier set-up left behind: the offline buttons change neither.
        host.App.Seats().EntryFee = 150;
        host.App.Seats().PickedColour = 3;

        host.Tap(buttonName);
        host.Frame();

        Assert.Equal("game_play", host.ScreenName);
        Assert.Equal(names, host.App.Seats().Names);
        Assert.Equal(kinds, host.App.Seats().Kinds);
        Assert.Equal(seats, host.App.Seats().PlayerCount);
        Assert.Equal(gameType, host.App.Seats().GamePlayType);
        // Only the first two entries are compared, and they are seats 2 and 4 in every row, the
        // four-player ones included.
        Assert.Equal([2, 4], host.App.Seats().PlayerSeats[..2]);
        Assert.Equal(150, host.App.Seats().EntryFee);
        Assert.Equal(3, host.App.Seats().PickedColour);
    }

    [Theory]
    // presses of the switch (by the keyboard: Tab to it, Enter), and the game the offline button then starts
    [InlineData(0, Protocol.Rules.MatchVariant.Full, "Quick: Off")]
    [InlineData(1, Protocol.Rules.MatchVariant.Quick, "Quick: On")]
    [InlineData(2, Protocol.Rules.MatchVariant.Full, "Quick: Off")]
    public void The_quick_switch_is_reached_by_the_keyboard_and_sets_the_game_the_offline_buttons_start(int presses, Protocol.Rules.MatchVariant variant, string shown)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Random = new Random(1), FirstScreen = "first_page" }));
        host.Frame();
        for (var p = 0; p < presses; p++)
        {
            // Tab is sent until the switch has the focus, and not at all if it already has it. The
            // cap of 40 makes an unreachable switch fail at the next assertion instead of looping
            // for ever.
            for (var i = 0; i < 40 && host.Screen.KeyFocus?.Name != QuickSwitch.NodeName; i++) host.Key(Key.Tab);
            Assert.Equal(QuickSwitch.NodeName, host.Screen.KeyFocus?.Name);
            host.Key(Key.Enter);
            host.Frame();
        }
        // Each Enter flips the switch, so no press and two presses both end at "Quick: Off" and
        // one press ends at "Quick: On".
        Assert.Equal(shown, host.Node<Button>(QuickSwitch.NodeName).Text);
        host.Tap("vspc2");
        host.Frame();
        Assert.Equal("game_play", host.ScreenName);
        // The variant is read from the match that was started, which shows that the switch reaches
        // the game and not just its own label.
        Assert.Equal(variant, host.App.Record().Match.Variant);
    }

    [Fact]
    public void Opening_the_entry_page_makes_a_fresh_set_up_record()
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { FirstScreen = "first_page" }));
        // These values are written before the first frame, so the entry page has not opened yet;
        // opening it must wipe them, or an old fee and name would leak into the next game.
        host.App.Seats().EntryFee = 200;
        host.App.Seats().Names[0] = "stale";
        host.Frame();
        Assert.Equal(0, host.App.Seats().EntryFee);
        Assert.Equal(["", "", "", ""], host.App.Seats().Names);
        Assert.Equal(new int[4], host.App.Seats().PrivateSeats);
    }

    [Fact]
    public void Every_registered_screen_opens()
    {
        var app = GameApp.Create();
        var host = new HeadlessHost(app);
        host.Frame();
        // ToList takes a snapshot of the names, so switching screens inside the loop cannot
        // disturb the enumeration.
        foreach (var name in app.ScreenNames.ToList())
        {
            app.SwitchTo(name);
            host.Frame();
            Assert.Equal(name, host.ScreenName);
        }
    }
}
