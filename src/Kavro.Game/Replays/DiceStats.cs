/*
 * Shows the tally of the player's own rolls as a verdict, three figures and a six-bar histogram
 * with a line at the fair count. Build lays out named nodes with placeholder sizes and texts, and
 * Start fills and moves them from the MatchArchive's tally, so names must agree between the two.
 * For a signed-in player Start also begins ServerCounts, which adds one more line when the server
 * answers; the local figures never wait for it. The chart is drawn once per Start and does not
 * follow later changes of the tally.
 */
using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Protocol.Players;

namespace Kavro.Game.Replays;

/// <summary>
/// The player's own rolls on this machine: how often each face came up against what a fair die gives,
/// sixes per 100 rolls, the longest wait for a six, and the χ² verdict in plain words.
/// </summary>
public sealed class DiceStats : Component
{
    /// <summary>
    /// Looked up in the app on each use, so the id and base address are those of the profile
    /// registered at that moment.
    /// </summary>
    private Account.PlayerProfile PlayerProfile => App.Get<Account.PlayerProfile>();
    public const string PagePath = "fair-dice";
    /// <summary>
    /// Chart children use the chart's own coordinates: y 0 is its top and y ChartHeight the floor
    /// the bars stand on. Dice and key go below that floor.
    /// </summary>
    public const float ChartTop = 760, ChartHeight = 520;

    [NodeName("verdict")] public Label Verdict = null!;
    [NodeName("rolls")] public Label Rolls = null!;
    [NodeName("sixes")] public Label Sixes = null!;
    [NodeName("longest")] public Label Longest = null!;
    [NodeName("expected_text")] public Label ExpectedText = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("server_verdict")] public Label ServerVerdict = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("expected")] public Node Expected = null!;

    /// <summary>
    /// Empty until Start puts the archive's tally here.
    /// </summary>
    public DiceCounts Counts { get; private set; } = new();

    public override void Start()
    {
        // The pop-up is kept for OpenFairDice's message, so it must be out of sight when the
        // screen opens.
        PopUp.Hide();
        // Cleared before the request begins: every early exit of ServerCounts then leaves an empty
        // line without further work.
        ServerVerdict.Text = "";
        // Both the login flag and a player id are needed, since the request sends the id as its
        // first field.
        if (App.Get<ISettingsStore>().GetString("login") == "yes" && PlayerProfile.PlayerId != "")
            StartSequence(ServerCounts(), "dice_stats.server");
        Counts = MatchArchive.Of(App).Dice;
        var c = Counts;
        Verdict.Text = c.Verdict();
        Rolls.Text = DiceCounts.Number(c.Total);
        Sixes.Text = c.SixesPer100.ToString("0.0", CultureInfo.InvariantCulture);
        Longest.Text = DiceCounts.Number(c.LongestWithoutSix);
        // Bars share one scale, with room above the tallest bar and above the fair line.
        var top = Math.Max(1, Math.Max(c.Expected * 1.25, c.Faces.ToArray().Max() * 1.1));
        // With Expected 10 and a highest count of 14, top is the larger of 12.5 and 15.4, so 15.4.
        // The bar for 14 is 520 × 14 / 15.4, about 473 high, and the fair line lies about 182
        // below the chart's top. With no rolls top is 1, which keeps the divisions below from
        // dividing by zero.
        for (var face = 1; face <= 6; face++)
        {
            var bar = (Picture)Screen.Root.Find($"chart/bar{face}")!;
            var h = (float)(ChartHeight * c.Count(face) / top);
            // A face that never came up still gets a sliver 4 high, so its place in the chart
            // stays visible.
            bar.Size = new System.Numerics.Vector2(bar.Size.X, Math.Max(4, h));
            // Position is the bar's centre, so half the height is taken off to keep its foot on
            // the floor. It must use the same minimum of 4 as the size, or short bars would leave
            // the floor.
            bar.Position = new System.Numerics.Vector2(bar.Position.X, ChartHeight - Math.Max(4, h) / 2);
            var count = (Label)Screen.Root.Find($"chart/count{face}")!;
            count.Text = DiceCounts.Number(c.Count(face));
            // The number rides 30 above the bar's top edge, following its height.
            count.Position = new System.Numerics.Vector2(count.Position.X, ChartHeight - Math.Max(4, h) - 30);
        }
        // Same scale as the bars, so a bar reaching above the line came up more often than a fair
        // die gives.
        var line = (float)(ChartHeight - ChartHeight * c.Expected / top);
        Expected.Position = new System.Numerics.Vector2(Expected.Position.X, line);
        // Without rolls there is nothing to compare with, so the line, its key and its text all go
        // together.
        Expected.Active = c.Total > 0;
        Screen.Root.Find("chart/expected_key")!.Active = c.Total > 0;
        ExpectedText.Text = c.Total > 0 ? "A fair die: " + c.Expected.ToString("0.#", CultureInfo.InvariantCulture) + " of each face" : "";
    }

    /// <summary>The server's count of the player's coin and online rolls, under this machine's (a lost connection leaves the line empty).</summary>
    private IEnumerator ServerCounts()
    {
        var fields = new List<KeyValuePair<string, string>> { new("user_id", PlayerProfile.PlayerId) };
        fields.AddRange(Match.CoinUpdate.Credentials(App).Select(f => KeyValuePair.Create(f.Item1, f.Item2 ?? "")));
        var path = Protocol.Api.ApiPaths.Of(DiceCounts.Endpoint);
        // Logs the field names only, which keeps the credentials' values out of the log.
        App.Log($"POST {path} {string.Join("&", fields.Select(f => f.Key))}");
        var web = App.Get<IWebClient>();
        // The request belongs to the screen, and its token is handed to the web client so that it
        // can be cancelled.
        var request = Screen.Request(ct => web.Post(PlayerProfile.BaseUrl + path, fields, ct));
        yield return Wait.For(request);
        // A missing or failed answer ends here, with the line still empty.
        if (request.Result is not { Failed: false } answer) yield break;
        var split = Protocol.Api.ApiAnswer.Star(answer.Body);
        // An answer that is not a record carries no counts to read.
        if (!split.IsRecord) yield break;
        // Read is also what the archive uses on its file, so server and machine counts share one
        // text form and one verdict.
        ServerVerdict.Text = "On the server: " + DiceCounts.Read(split.Outcome).Verdict("your", "coin and online match");
    }

    /// <summary>The screen the statistics were opened from (the lobby's menu by default).</summary>
    private ReturnPoint ReturnTo => ReturnPoint.Given(this, ScreenNames.Lobby);

    /// <summary>
    /// The return point travels as the screen's argument, and ReturnTo reads it back when Back is
    /// tapped.
    /// </summary>
    public static void Open(Component from, string returnTo) =>
        from.SwitchTo(ScreenNames.DiceStats, ReturnPoint.Of(from, returnTo));

    public void Back() => ReturnTo.Go(this);

    /// <summary>The server's public page of every online roll, in the browser (its address copied where none opens).</summary>
    public void OpenFairDice()
    {
        // The callback runs only if WebPages has something to tell the player; its message goes
        // into the pop-up.
        Account.WebPages.OpenAddress(Screen, App.Get<AppSettings>().SiteRoot + PagePath, message =>
        {
            PopUpText.Text = message;
            PopUp.Show();
        });
    }

    [Screen(ScreenNames.DiceStats)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Created before the nodes because the header and button below take its methods as
        // handlers; it joins the screen at the end.
        var c = new DiceStats();
        Kit.Header(s, "Dice statistics", c.Back);

        var head = Kit.Card(s.Root, "verdict_card", Kit.W / 2, 330, 1000, 220);
        head.Add(new Label("verdict", "", 500, 110, 920, 190) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Wrap = true });

        // Three figures side by side.
        (string Name, string Caption)[] figures = [("rolls", "Rolls counted"), ("sixes", "Sixes per 100 (fair 16.7)"), ("longest", "Longest run without a six")];
        for (var i = 0; i < figures.Length; i++)
        {
            // Centres at 190, 540 and 890 with a width of 320 leave gaps of 30. The plain figure
            // name goes to the label that Start fills, so the card takes a suffix.
            var card = Kit.Card(s.Root, figures[i].Name + "_card", 190 + i * 350, 560, 320, 190);
            card.Add(new Label(figures[i].Name, "0", 160, 70, 300, 80) { FontSize = Theme.TitleSize - 8, Bold = true, Color = Theme.Sky });
            card.Add(new Label(figures[i].Name + "_caption", figures[i].Caption, 160, 145, 300, 70) { FontSize = 24, Color = Theme.CardMuted, Wrap = true });
        }

        // The histogram: one bar per face over its die, and the fair expectation as a line across.
        var chart = s.Add(new Node("chart", Kit.W / 2, ChartTop + ChartHeight / 2, 1000, ChartHeight));
        // Centred 90 lower and 320 taller than the chart, the card reaches 70 above it and 250
        // below, where the dice and the key sit.
        var back = Kit.Card(s.Root, "chart_card", Kit.W / 2, ChartTop + ChartHeight / 2 + 90, 1000, ChartHeight + 320);
        // The card is added after the chart, so the lower order is what puts it behind the bars.
        back.Order = -1;
        for (var face = 1; face <= 6; face++)
        {
            // Centres run from 100 to 900 in steps of 160, leaving 50 between bars 110 wide.
            var x = 100 + (face - 1) * 160;
            // Starts at the same minimum height of 4 that Start uses, with its foot on the floor.
            chart.Add(new Picture("bar" + face, Pictures.Panel, x, ChartHeight - 2, 110, 4) { Tint = face == 6 ? Theme.Primary : Theme.Sky, Corner = 14 });
            chart.Add(new Label("count" + face, "0", x, ChartHeight - 30, 150, 44) { FontSize = 30, Bold = true, Color = Theme.CardText });
            chart.Add(new Picture("face" + face, Pictures.DieFace(face), x, ChartHeight + 70, 90, 90));
        }
        // The higher order draws the line across the bars; its height here is only a starting
        // place until Start moves it.
        chart.Add(new Picture("expected", Pictures.Panel, 500, ChartHeight / 2, 980, 6) { Tint = Theme.Accent, Order = 5 });
        // The line's key sits under the dice, clear of every bar.
        chart.Add(new Picture("expected_key", Pictures.Panel, 300, ChartHeight + 160, 60, 6) { Tint = Theme.Accent });
        chart.Add(new Label("expected_text", "", 560, ChartHeight + 160, 440, 44) { FontSize = 28, Bold = true, Color = Rgba.Hex("#137a4d"), Align = Align.Left });

        Kit.Paragraph(s.Root, "about", "Every roll of your own seat on this machine counts, in every mode. Each die is a fair draw from 1 to 6; the χ² test asks whether the counts are as even as a fair die's usually are.",
            Kit.W / 2, 1625, 980, 150, Theme.SmallSize - 4, Theme.TextMuted, Align.Center);
        Kit.Text(s.Root, "server_verdict", "", Kit.W / 2, 1725, 1000, 50, Theme.SmallSize - 4, Theme.Text, bold: true);
        Kit.Secondary(s.Root, "open_fair_dice", "All online rolls", Kit.W / 2, 1825, c.OpenFairDice, 640, 120).Operation = "dice_stats.open_fair_dice";
        var popUp = Kit.Popup(s);
        // Closing only hides the message, and the player stays on the statistics.
        popUp.Close.OnTap = () => popUp.Hide();
        s.Attach(c);
    }
}
