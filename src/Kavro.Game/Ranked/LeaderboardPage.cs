/*
 * Shows one of three rating boards at a time and lets a signed-in player choose whether to be
 * listed publicly. Build lays out the nodes and attaches the component; Start then sets the toggle
 * and opens the all-time board. A tab tap goes through Choose to Open, which records the board and
 * starts Fill to request it and rebuild the list. Board is the shared state: an answer for a board
 * that is no longer the current one is dropped. SavePublic reopens the current board once the
 * server has accepted the change.
 */
using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Protocol.Players;

namespace Kavro.Game.Ranked;

/// <summary>
/// The leaderboards from the lobby: all time, this season and the player's friends, the player's own row
/// marked; the choice to be shown on the public boards; the public page in the browser.
/// </summary>
public sealed class LeaderboardPage : Component
{
    public const string ScreenName = ScreenNames.Leaderboard;
    public const string PagePath = "leaderboard";
    public const float RowHeight = 112;
    public const string NoRows = "No rated matches on this board yet. Online matches against people count; private tables when their creator makes them rated.";
    public const string NoFriends = "Friends you add appear here beside you.";
    public const string NotLoaded = "The leaderboard could not be loaded. Check Your Internet Connection";

    /// <summary>
    /// These names must match the node names used when the screen is built; the fields hold null
    /// until they are bound.
    /// </summary>
    [NodeName("board_list")] public ScrollArea List = null!;
    [NodeName("board_empty")] public Label Empty = null!;
    [NodeName("board_note")] public Label Note = null!;
    [NodeName("public_on")] public Button PublicOn = null!;
    [NodeName("public_off")] public Button PublicOff = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;

    public string Board { get; private set; } = RatingCard.AllTime;
    /// <summary>
    /// The rows of the last answer that was used. While another board loads they still belong to
    /// the earlier one; a failed load empties them.
    /// </summary>
    public IReadOnlyList<BoardRow> Rows { get; private set; } = [];

    /// <summary>
    /// The order here sets the tabs' places from left to right. The node name also gives the tab's
    /// mark ("s_" in front) and its operation name, so renaming one affects all three.
    /// </summary>
    static readonly (string Board, string Node, string Note)[] Tabs =
    [
        (RatingCard.AllTime, "board_all", "Every rated player, by rating"),
        (RatingCard.Season, "board_season", "Rated matches since this season began; its final table earns badges"),
        (RatingCard.Friends, "board_friends", "You and your friends"),
    ];

    public override void Start()
    {
        PopUp.Hide();
        Loading.Hide();
        Empty.Hide();
        PublicOn.Hide();
        PublicOff.Hide();
        if (!RatingRequests.SignedIn(App))
        {
            // Boards are the signed-in player's; without a sign-in only the public page is offered.
            foreach (var (_, node, _) in Tabs)
            {
                Screen.Root.Find(node)!.Hide();
                Screen.Root.Find("s_" + node)!.Hide();
            }
            Screen.Root.Find("public_card")!.Hide();
            Note.Text = "";
            Empty.Text = "Sign in to see the leaderboards";
            Empty.Show();
            return;
        }
        // The toggle needs the player's card. A card already in the session sets it at once;
        // otherwise it is fetched, and both buttons stay hidden if none arrives. The board below
        // does not wait for this.
        if (RatingSession.Of(App).CardOf(App) is { } known) ShowPublic(!known.Hidden);
        else StartSequence(RatingSession.Fetch(this, card => { if (card != null) ShowPublic(!card.Hidden); }), "leaderboard.card");
        Open(RatingCard.AllTime);
    }

    /// <summary>Opens a board; the board already open stays as it is.</summary>
    public void Choose(string board)
    {
        // The row count matters: a board that failed to load or came back empty has no rows, so
        // tapping its tab again sends a new request.
        if (board == Board && Rows.Count > 0) return;
        Open(board);
    }

    private void Open(string board)
    {
        // Set before the request starts, because Fill compares against it when the answer arrives.
        Board = board;
        foreach (var (b, node, note) in Tabs)
        {
            var tab = (Button)Screen.Root.Find(node)!;
            tab.Tint = b == board ? Theme.Sky : Theme.Card;
            tab.TextColor = b == board ? Rgba.White : Theme.CardText;
            // The chosen tab's mark, "s_" and its name.
            Screen.Root.Find("s_" + node)!.Active = b == board;
            if (b == board) Note.Text = note;
        }
        StartSequence(Fill(board), "leaderboard.fill");
    }

    private IEnumerator Fill(string board)
    {
        Loading.Show();
        Empty.Hide();
        var request = RatingRequests.Post(Screen, RatingCard.BoardEndpoint, (RatingCard.BoardField, board));
        yield return Wait.For(request);
        // The player moved to another board while this one was loading. Leave everything alone,
        // the spinner included: the newer Fill showed it and will hide it.
        if (board != Board) yield break;
        Loading.Hide();
        // The old rows go before the answer is checked, so a failed load leaves an empty list and
        // not another board's rows under the new tab.
        List.Content.ClearChildren();
        List.SetContentHeight(0);
        List.ScrollTo(0);
        // A missing result and a failed one both end here.
        if (request.Result is not { Failed: false } answer)
        {
            Rows = [];
            PopUpText.Text = NotLoaded;
            PopUp.Show();
            yield break;
        }
        // Entries that Read turns into null are dropped, so the indexes given to AddRow have no
        // gaps.
        Rows = [.. Protocol.Api.ApiAnswer.Star(answer.Body).Rows().Select(BoardRow.Read).OfType<BoardRow>()];
        for (var i = 0; i < Rows.Count; i++) AddRow(i, Rows[i]);
        // The friends board includes the player, so a single row there means no friends yet: the
        // row stays and the hint shows too. On the other boards only zero rows bring up the text.
        if (Rows.Count == 0 || board == RatingCard.Friends && Rows.Count == 1)
        {
            Empty.Text = board == RatingCard.Friends ? NoFriends : NoRows;
            Empty.Show();
        }
    }

    private void AddRow(int i, BoardRow r)
    {
        // Node names count from one: index 0 gives "row1", with children such as "row1_place". The
        // place shown comes from the answer, not from the index.
        var n = "row" + (i + 1).ToString(CultureInfo.InvariantCulture);
        var row = Kit.ListRow(List, n, i, RowHeight, 14);
        if (r.Mine) row.Tint = Rgba.Hex("#fff4cc");
        var place = r.Place.ToString(CultureInfo.InvariantCulture);
        row.Add(new Label(n + "_place", place, 70, RowHeight / 2, 100, 60) { FontSize = Theme.BodySize, Bold = true, Color = r.Place <= 3 ? Theme.Primary : Theme.CardMuted });
        row.Add(new Label(n + "_name", r.Mine ? r.Name + " (you)" : r.Name, 430, 38, 600, 54) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Left });
        // For example "12 games · 1 win"; the last separator appears only when there are badges.
        var games = RatingCardView.Counted(r.Games, "game") + " · " + RatingCardView.Counted(r.Wins, "win") + (r.Badges == "" ? "" : " · " + r.Badges);
        row.Add(new Label(n + "_games", games, 430, 82, 600, 40) { FontSize = Theme.SmallSize - 6, Color = Theme.CardMuted, Align = Align.Left });
        row.Add(new Label(n + "_rating", r.Rating.ToString(CultureInfo.InvariantCulture), 880, RowHeight / 2, 170, 60) { FontSize = Theme.HeadingSize - 8, Bold = true, Color = Theme.Sky, Align = Align.Right });
    }

    /// <summary>
    /// Exactly one of the two buttons is visible afterwards.
    /// </summary>
    private void ShowPublic(bool shown)
    {
        PublicOn.Active = shown;
        PublicOff.Active = !shown;
    }

    /// <summary>The toggle: on keeps the player on the public boards, off hides them (the friends board still shows them).</summary>
    public void SetPublic(bool shown) => StartSequence(SavePublic(shown), "leaderboard.public");

    private IEnumerator SavePublic(bool shown)
    {
        Loading.Show();
        // The field says hidden, the opposite of the parameter: shown = true sends "0".
        var request = RatingRequests.Post(Screen, RatingCard.HideEndpoint, (RatingCard.HiddenField, shown ? "0" : "1"));
        yield return Wait.For(request);
        Loading.Hide();
        if (request.Result is { Failed: false } a && Protocol.Api.ApiAnswer.Colon(a.Body).Outcome == "1")
        {
            // The toggle moves only after the server has accepted, so a failure leaves it as it
            // was. Open is called directly because Choose would skip a board that already has
            // rows.
            RatingSession.Of(App).Forget();
            ShowPublic(shown);
            Open(Board);
            yield break;
        }
        // An answer that arrived but was not accepted gets the first message; a failed request,
        // HTTP errors included, gets the connection message.
        PopUpText.Text = request.Result is { Failed: false } ? "Failed: Try again later" : Account.Messages.NoInternet;
        PopUp.Show();
    }

    public void OpenPublicPage()
    {
        Account.WebPages.OpenAddress(Screen, App.Get<AppSettings>().SiteRoot + PagePath, message =>
        {
            PopUpText.Text = message;
            PopUp.Show();
        });
    }

    public void Back() => SwitchTo(ScreenNames.Lobby);

    [Screen(ScreenName)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Created before the controls so that their callbacks can refer to it.
        var c = new LeaderboardPage();
        Kit.Header(s, "Leaderboard", c.Back);
        for (var i = 0; i < Tabs.Length; i++)
        {
            // Declared inside the loop so that each tab's callback captures its own board.
            // Capturing i would leave every callback with its final value, 3. The centres fall at
            // 200, 540 and 880.
            var (board, node, _) = Tabs[i];
            var title = board == RatingCard.AllTime ? "All time" : board == RatingCard.Season ? "This season" : "Friends";
            Kit.Secondary(s.Root, node, title, 200 + i * 340, 300, () => c.Choose(board), 320, 110).Operation = "leaderboard." + node;
            s.Add(new Picture("s_" + node, Pictures.Panel, 200 + i * 340, 372, 120, 10) { Tint = Theme.Primary, Corner = 5 });
        }
        Kit.Text(s.Root, "board_note", "", Kit.W / 2, 420, 1000, 50, Theme.SmallSize - 4, Theme.TextMuted);
        Kit.List(s.Root, "board_list", Kit.W / 2, 1020, 1000, 1080);
        Kit.Paragraph(s.Root, "board_empty", "", Kit.W / 2, 700, 900, 200, Theme.BodySize, Theme.Text, Align.Center);

        var card = Kit.Card(s.Root, "public_card", Kit.W / 2, 1660, 1000, 130);
        card.Add(new Label("public_caption", "Show me on the public page", 330, 65, 600, 60) { FontSize = Theme.BodySize - 2, Bold = true, Color = Theme.CardText, Align = Align.Left });
        // The first callback asks for false: public_on is the button visible while the player is
        // listed, so tapping it turns listing off.
        Kit.Toggle(card, "public_on", "public_off", 860, 65, () => c.SetPublic(false), () => c.SetPublic(true));
        Kit.Link(s.Root, "open_public", "Open the public leaderboard", Kit.W / 2, 1820, c.OpenPublicPage, 700, 90).Operation = "leaderboard.open_public";
        var popUp = Kit.Popup(s);
        popUp.Close.OnTap = () => popUp.Hide();
        Kit.Spinner(s);
        s.Attach(c);
    }
}
