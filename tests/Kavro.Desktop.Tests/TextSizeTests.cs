/*
 * Opens screens of the game without a window, lets them settle for a number of frames, and
 * measures their texts against their boxes with TextFit.Check, which returns the misfits; an empty
 * list is a pass. Open builds an app with a chosen text size and language, and ServiceResult
 * builds one standing on the result screen of a finished match. Tests that go further enqueue taps
 * and run more frames before measuring again. One fixture test shows that the check does report
 * texts that are too long. Cases are skipped on a machine with no font to measure with.
 */
using Kavro.Desktop.Rendering;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Desktop.Tests;

/// <summary>
/// Every screen at the largest text size, measured with the machine's font as a 540 × 960 window
/// draws it: no label, caption or placeholder runs out of its box, and none is drawn smaller than at
/// the normal size.
/// </summary>
[Collection("window")]
public sealed class TextSizeTests
{
    public static TheoryData<string> Screens => new(ScreenNames.All);

    /// <summary>
    /// Loaded at first use and then shared by the tests of this class, so a run whose cases are
    /// skipped for want of a font never builds it.
    /// </summary>
    private static readonly Lazy<Fonts> Measuring = new(() => new Fonts(_ => { }, Fonts.Locate(), measureOnly: true));

    internal static App Open(string screen, TextSize size, string language = LanguageSettings.EnglishCode)
    {
        var store = new MemorySettingsStore();
        // Size and language are written to the store before the app is created, so the app starts
        // with them, as it would from saved settings. The fixed random seed keeps a screen's
        // content the same from run to run.
        store.SetInt(AccessSettings.TextSizeKey, (int)size);
        store.SetString(LanguageSettings.LanguageKey, language);
        var app = GameApp.Create(new GameOptions { FirstScreen = screen, ServerUrl = "http://127.0.0.1:9", Store = store, Random = new Random(5) });
        // Long enough for failed requests to answer and pop-ups to settle.
        for (var i = 0; i < 120; i++) app.Frame(1 / 60.0);
        // The 120 frames above amount to two seconds of the app's time, not of real time.
        return app;
    }

    [FontTheory]
    [MemberData(nameof(Screens))]
    public void No_text_is_clipped_at_the_largest_size_in_a_540_by_960_window(string screen)
    {
        var app = Open(screen, TextSize.Largest);
        // Makes sure the stored size really took effect; otherwise the measurement below could
        // pass at a smaller scale and prove nothing.
        Assert.Equal(AccessSettings.ScaleOf(TextSize.Largest), app.TextScale);
        var misfits = TextFit.Check(app.Current!, Measuring.Value, 0.5f, app.TextScale);
        Assert.True(misfits.Count == 0, $"{app.CurrentName}:\n" + string.Join("\n", misfits));
    }

    public static TheoryData<string, string, TextSize> ScreensInEveryLanguage()
    {
        var data = new TheoryData<string, string, TextSize>();
        // English is left out here because the test above measures it at the largest size. The
        // values of a row must stay in the order of the test's parameters: screen, language, size.
        foreach (var language in LanguageSettings.Codes.Where(c => c != LanguageSettings.EnglishCode))
            foreach (var size in new[] { TextSize.Normal, TextSize.Largest })
                foreach (var screen in ScreenNames.All)
                    data.Add(screen, language, size);
        return data;
    }

    [FontTheory]
    [MemberData(nameof(ScreensInEveryLanguage))]
    public void No_text_is_clipped_in_any_language_at_the_normal_or_the_largest_size(string screen, string language, TextSize size)
    {
        var app = Open(screen, size, language);
        // If the app had fallen back to another language, its texts might fit and hide a misfit in
        // this one.
        Assert.Equal(language, app.Texts.Language);
        var misfits = TextFit.Check(app.Current!, Measuring.Value, 0.5f, app.TextScale);
        Assert.True(misfits.Count == 0, $"{app.CurrentName} in {language} at {size}:\n" + string.Join("\n", misfits));
    }

    [FontTheory]
    [InlineData("prize_open", "show")]
    [InlineData("prize_open", "menu_btn")]
    [InlineData("first_page", "vspc")]
    public void No_text_is_clipped_at_the_largest_size_in_a_panel_or_screen_a_tap_opens(string screen, string tap)
    {
        var app = Open(screen, TextSize.Largest);
        // A tap is only queued here and is handled by the frames that follow, 60 of them for one
        // second. Resolve reports an unknown node through problem, which is checked before those
        // frames run.
        app.Enqueue(new InputEvent.TapNode(app.Current!.Resolve(tap, out var problem)!));
        Assert.Null(problem);
        for (var i = 0; i < 60; i++) app.Frame(1 / 60.0);
        // app.Current is read anew because the tap may have opened another screen instead of a
        // panel.
        var misfits = TextFit.Check(app.Current!, Measuring.Value, 0.5f, app.TextScale);
        Assert.True(misfits.Count == 0, $"{app.CurrentName} after {tap}:\n" + string.Join("\n", misfits));
    }

    [FontTheory]
    [InlineData("first_page", "vspc")]
    [InlineData("first_page", "vspc2")]
    [InlineData("first_page", "vsplayer")]
    public void The_quick_switch_and_a_quick_boards_title_fit_at_the_largest_size(string screen, string tap)
    {
        var app = Open(screen, TextSize.Largest);
        // Both taps go to the same app in this order, so the second node is looked up on whatever
        // the quick switch left open, and the layout is measured after each.
        foreach (var name in new[] { Kavro.Game.Board.QuickSwitch.NodeName, tap })
        {
            app.Enqueue(new InputEvent.TapNode(app.Current!.Resolve(name, out var problem)!));
            Assert.Null(problem);
            for (var i = 0; i < 60; i++) app.Frame(1 / 60.0);
            var misfits = TextFit.Check(app.Current!, Measuring.Value, 0.5f, app.TextScale);
            Assert.True(misfits.Count == 0, $"{app.CurrentName} after {name}:\n" + string.Join("\n", misfits));
        }
        // First throws when no label starts with "Quick", so the test also fails if the second tap
        // did not lead to a quick board's title.
        Assert.StartsWith("Quick", app.Current!.Root.Descendants().OfType<Label>().Select(l => l.Text).First(t => t.StartsWith("Quick", StringComparison.Ordinal)));
    }

    /// <summary>The result screen as a two-seat coin match the room service played with its computer leaves it.</summary>
    private static App ServiceResult(TextSize size)
    {
        var store = new MemorySettingsStore();
        store.SetInt(AccessSettings.TextSizeKey, (int)size);
        var app = GameApp.Create(new GameOptions { FirstScreen = ScreenNames.FirstPage, ServerUrl = "http://127.0.0.1:9", Store = store, Random = new Random(5) });
        app.Frame(1 / 60.0);
        // What a two-seat coin match the room service played with its computer leaves behind.
        app.Seats().GamePlayType = Kavro.Protocol.GameType.CoinMatch;
        app.Seats().PlayerCount = 2;
        app.Seats().ByService = true;
        app.Entry().EnteredFrom = ScreenNames.CoinMatchColourChoice;
        var secret = new byte[32];
        // The commitment is computed from the same secret that the result reveals below, and is
        // stored both in the match and in its dice record, so the proof on screen is consistent
        // with itself.
        var commitment = Kavro.Protocol.Rooms.OnlineDice.Commitment(secret);
        app.OnlineMatch().Commitment = commitment;
        app.OnlineMatch().Result = new Kavro.Protocol.Rooms.MatchResult
        {
            Dice = new() { Commitment = commitment, Secret = Convert.ToHexStringLower(secret), Seeds = ["00"], Rolls = [] },
        };
        // The seats, the entry and the match result are filled in before the switch, so they are
        // there when the result screen opens.
        app.SwitchTo(ScreenNames.Result);
        app.Frame(1 / 60.0);
        app.Record().OpenedFrom = ScreenNames.OnlineBoard;
        for (var i = 0; i < 120; i++) app.Frame(1 / 60.0);
        return app;
    }

    [FontTheory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Largest)]
    public void The_result_of_a_computer_match_the_service_played_fits_play_again_and_verify_dice_side_by_side(TextSize size)
    {
        var app = ServiceResult(size);
        var again = app.Current!.Find("play_again")!;
        var verify = app.Current.Find("verify")!;
        Assert.True(again.Shown && verify.Shown, $"play again {again.Shown}, verify {verify.Shown}");
        // X and Y are a node's centre. Side by side therefore means equal Y and centres at least
        // half the summed widths apart: buttons 400 and 300 wide need 350 between them.
        Assert.Equal(again.Y, verify.Y);
        Assert.True(Math.Abs(again.X - verify.X) >= (again.Width + verify.Width) / 2, "the two buttons overlap");
        var misfits = TextFit.Check(app.Current, Measuring.Value, 0.5f, app.TextScale);
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [FontTheory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Largest)]
    public void Verify_dice_in_full_fits_with_the_secret_the_seeds_and_what_copy_and_save_say(TextSize size)
    {
        var app = ServiceResult(size);
        // Two seeds of 32 characters give the panel long lines to fit. The app's own seed equals
        // the first of them, which is what lets the panel mark one as this app's.
        app.OnlineMatch().Result!.Dice.Seeds = [new string('a', 32), new string('b', 32)];
        app.OnlineMatch().Seed = new string('a', 32);
        app.OnlineMatch().Code = "48213377";
        // The order matters: the first tap opens the panel, and copy and save are then tapped
        // inside it. Each message is measured while it is on show.
        foreach (var (tap, says) in new[] { ("verify", ""), ("verify_copy", "The proof is copied"), ("verify_save", "This app keeps no files") })
        {
            app.Enqueue(new InputEvent.TapNode(app.Current!.Resolve(tap, out var problem)!));
            Assert.Null(problem);
            for (var i = 0; i < 10; i++) app.Frame(1 / 60.0);
            Assert.StartsWith(says, ((Label)app.Current.Resolve("verify_saved", out _)!).Text);
            var misfits = TextFit.Check(app.Current, Measuring.Value, 0.5f, app.TextScale);
            Assert.True(misfits.Count == 0, $"after {tap}:\n" + string.Join("\n", misfits));
        }
        Assert.Contains("(this app's)", ((Label)app.Current!.Resolve("verify_seeds", out _)!).Text);
    }

    [FontTheory]
    [InlineData(1.4f)]
    public void The_check_finds_a_label_too_long_for_its_box(float scale)
    {
        // A bare app with one made-up screen, so the expected misfits do not depend on the game's
        // real layouts.
        var app = new App();
        app.Register("fixture", s =>
        {
            // "Roll" has a box 400 wide and must not be reported; the two texts below have far
            // more letters in boxes of 200 and 160. One is a label and one a button, so both kinds
            // are covered.
            s.Add(new Label("short", "Roll", 300, 100, 400, 60) { FontSize = 40 });
            s.Add(new Label("long", "A much longer line than this narrow box can hold", 300, 200, 200, 50) { FontSize = 40 });
            s.Add(new Button("tight", "Withdraw everything now", 300, 300, 160, 80) { FontSize = 40 });
        });
        app.SwitchTo("fixture");
        app.Frame(0);
        var misfits = TextFit.Check(app.Current!, Measuring.Value, 0.5f, scale);
        // The whole list is compared, so a false report of "short" fails the test just as a missed
        // misfit does.
        Assert.Equal(["long", "tight"], misfits.Select(m => m.Path));
    }
}

/// <summary>A text measurement: runs where fontconfig finds a TrueType font to measure with.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute()
    {
        // xUnit skips a test whose Skip is set, giving this text as the reason, so a machine
        // without a font reports skipped cases instead of failures.
        if (Fonts.Locate().Regular == null) Skip = "no TrueType font on this machine (install fonts-dejavu-core)";
    }
}
