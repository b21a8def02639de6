/*
 * Opens the offline and the online board as the first screen and checks that the items below the
 * board stay clear of each other, by turning each shown node into a rectangle and testing the
 * rectangles in pairs.
 */
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Board;

/// <summary>Under the board: the line in words, the keys' hint, the chat bar and the info button stay apart.</summary>
public class BottomRowTests
{
    [Theory]
    [InlineData(ScreenNames.OfflineBoard)]
    [InlineData(ScreenNames.OnlineBoard)]
    public void The_words_the_hint_the_chat_bar_and_the_info_button_never_overlap(string board)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Random = new Random(1), FirstScreen = board }));
        host.Frame();
        Assert.Equal(board, host.ScreenName);
        var names = new[] { "turn_line", "keys_hint", "emoji_btn", "chat_btn", "mute", "on_pop" };
        var boxes = names.Select(n => (n, node: host.Screen.Find(n))).Where(x => x.node is { Shown: true }).Select(x => (x.n, Box(x.node!))).ToList();
        // Absent and hidden nodes were filtered out, so without this check an empty list would
        // pass.
        Assert.Contains(boxes, b => b.n == "emoji_btn");
        // The ordinal comparison takes each pair once and never pairs a node with itself.
        var clashes = from a in boxes from b in boxes
                      where string.CompareOrdinal(a.n, b.n) < 0 && Overlap(a.Item2, b.Item2)
                      select $"{a.n} and {b.n}";
        Assert.Empty(clashes);
    }

    private static (float X0, float Y0, float X1, float Y1) Box(Node n)
    {
        var c = n.WorldCenter;
        return (c.X - n.Size.X / 2, c.Y - n.Size.Y / 2, c.X + n.Size.X / 2, c.Y + n.Size.Y / 2);
    }

    /// <summary>
    /// Strict comparisons let boxes that only share an edge pass.
    /// </summary>
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
