/*
 * Measures the laid-out withdrawal forms and fails if a field reaches the request button or the
 * button reaches past its card. Positions are read after one frame on the withdrawal screen.
 */
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Wallet;

/// <summary>The withdrawal forms: every field clear of the request button, the button inside its card.</summary>
public class WithdrawFormLayoutTests
{
    [Theory]
    [InlineData("out1", "done1", new[] { "out_1" })]
    [InlineData("out2", "done2", new[] { "out_2_1", "out_2_2", "out_2_3", "out_2_4" })]
    public void The_request_button_sits_below_the_last_field_and_inside_its_card(string card, string button, string[] fields)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions { FirstScreen = ScreenNames.Withdrawal, ServerUrl = "http://127.0.0.1:9" }));
        host.Frame();
        var form = host.Node<Picture>(card);
        var done = host.Node<Button>(card + "/" + button);
        // Y is a node's centre and grows downward, so half the height is taken off for the top
        // edge and added for the bottom. Both comparisons are strict: edges that merely touch
        // fail.
        var top = done.Y - done.Height / 2;
        foreach (var name in fields)
        {
            var field = host.Node<InputField>(card + "/" + name);
            Assert.True(field.Y + field.Height / 2 < top, $"{name} ends at {field.Y + field.Height / 2}, {button} starts at {top}");
        }
        Assert.True(done.Y + done.Height / 2 < form.Height, $"{button} ends at {done.Y + done.Height / 2}, its card at {form.Height}");
    }
}
