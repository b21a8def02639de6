/*
 * Checks when a frame needs drawing, by running a headless host and asking a RedrawGate after
 * every frame. Fixture holds the app, the host and the gate; its Draws method runs frames and
 * returns how many the gate found due. The tests first bring the screen to rest, then change one
 * thing and count the draws during and after it. The last test leaves the gate aside and checks
 * how a waiting app is woken by a callback from another thread.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Engine.Tests;

/// <summary>
/// A host draws a frame only when the picture changed: these run the frame loop headless and ask the
/// redraw gate after every frame, as the window does.
/// </summary>
public class RedrawTests
{
    /// <summary>Writes every frame what a board's components write: the same text, picture and place.</summary>
    private sealed class Restless : Component
    {
        /// <summary>
        /// Update uses both fields without a null check, so they must be set before the component's
        /// first frame. Their names match the nodes "line" and "token" in the fixture.
        /// </summary>
        public Label line = null!;
        public Picture token = null!;
        public override void Update(float dt)
        {
            // Concat makes a new string object each frame with equal text, so a comparison by
            // reference would see a change where there is none.
            line.Text = string.Concat("Your turn: ", "roll");
            token.Image = Pictures.Panel;
            token.Position = new Vector2(300, 400);
        }
    }

    /// <summary>
    /// The screen holds one node for each kind of change the tests make. The constructor returns
    /// with the screen at rest, so a test can count from zero.
    /// </summary>
    private sealed class Fixture
    {
        public readonly App App = new(new DateTime(2026, 1, 1));
        public readonly HeadlessHost Host;
        private readonly RedrawGate _gate = new();

        public Fixture()
        {
            App.Register("s", s =>
            {
                s.Add(new Label("line"));
                s.Add(new Picture("token", Pictures.Panel, 300, 400, 60, 60));
                s.Add(new Button("go", "Go", 540, 960, 300, 100)).OnTap = () => s.Find("line")!.Y += 10;
                s.Add(new InputField("name", "Name", 540, 1300, 600, 100));
                s.Add(new Animator("hopper", 540, 200, 80, 80));
                s.Add(new Effect("confetti", "confetti"));
                s.Attach(new Restless());
            });
            Host = new HeadlessHost(App).Start("s");
            // Gives the gate its first look to compare with; without it the opening picture would
            // be counted as a change.
            Drawn();
            // The components write their first values on the frame after the screen opens.
            Draws(1);
        }

        /// <summary>Runs frames and counts those a host would draw.</summary>
        public int Draws(int frames)
        {
            var drawn = 0;
            for (var i = 0; i < frames; i++)
            {
                Host.Frame();
                if (Drawn()) drawn++;
            }
            return drawn;
        }

        /// <summary>
        /// Due compares the current look with the last one handed to the gate's Drawn. That call
        /// has to follow each due frame, or the same change would be counted again on the next one.
        /// </summary>
        private bool Drawn()
        {
            var look = RedrawGate.Stamp(App.Current!);
            if (!_gate.Due(look)) return false;
            _gate.Drawn(look);
            return true;
        }
    }

    [Fact]
    public void A_still_screen_draws_nothing_though_its_components_write_the_same_values_every_frame()
    {
        var f = new Fixture();
        Assert.Equal(0, f.Draws(600));
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without would change nothing and fail
    /// the count of one draw.
    /// </summary>
    public static TheoryData<string> Changes => new() { "input", "typing", "timer", "callback", "hop", "hide", "tint", "order" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_a_frame_and_the_screen_is_still_again_after_it(string change)
    {
        var f = new Fixture();
        var screen = f.App.Current!;
        Assert.Equal(0, f.Draws(30));
        switch (change)
        {
            case "input":
                f.App.Enqueue(new InputEvent.TapNode(f.Host.Node("go")));
                break;
            case "typing":
                f.App.Enqueue(new InputEvent.TapNode(f.Host.Node("name")));
                f.App.Enqueue(new InputEvent.Text("M"));
                break;
            case "timer":
                screen.StartSequence(Later());
                // The host runs sixty frames a second, so a wait of one second passes 59 frames
                // unseen and the colour changes on the sixtieth, which the shared assert below
                // counts.
                Assert.Equal(0, f.Draws(59));
                break;
            case "callback":
                var poster = new Thread(() => f.App.Post(() => f.Host.Node<Label>("line").Color = Rgba.Hex("#ff0000")));
                poster.Start();
                // Waiting for the thread makes sure the callback is queued before the next frame
                // runs.
                poster.Join();
                break;
            case "hop":
                f.Host.Node<Animator>("hopper").Trigger("hop");
                break;
            case "hide":
                f.Host.Node("token").Hide();
                break;
            case "tint":
                f.Host.Node("token").Tint = Rgba.Hex("#ff0000");
                break;
            case "order":
                f.Host.Node("token").Order = 5;
                break;
        }
        Assert.Equal(1, f.Draws(1));
        // Gives longer changes such as the hop time to end. These frames are not counted; only the
        // 120 after them must be still.
        f.Draws(30);
        Assert.Equal(0, f.Draws(120));

        IEnumerator Later()
        {
            yield return Wait.Seconds(1);
            f.Host.Node<Label>("line").Color = Rgba.Hex("#ffe066");
        }
    }

    [Fact]
    public void An_animation_draws_every_frame_while_it_plays_and_a_playing_effect_until_it_stops()
    {
        var f = new Fixture();
        f.Host.Node<Animator>("hopper").Loop("spin");
        Assert.Equal(60, f.Draws(60));
        f.Host.Node<Animator>("hopper").StopAnimation();
        // The stop itself may change the picture, so two frames pass uncounted before stillness is
        // checked.
        f.Draws(2);
        Assert.Equal(0, f.Draws(60));

        var confetti = f.Host.Node<Effect>("confetti");
        confetti.Play();
        Assert.Equal(60, f.Draws(60));
        confetti.Stop();
        f.Draws(2);
        Assert.Equal(0, f.Draws(60));
    }

    [Fact]
    public void Something_hidden_changing_draws_nothing()
    {
        var f = new Fixture();
        var token = f.Host.Node("token");
        token.Hide();
        // Hiding is a visible change of its own and has to be drawn before the hidden edits are
        // counted.
        f.Draws(2);
        token.Tint = Rgba.Hex("#00ff00");
        token.Position = new Vector2(10, 10);
        Assert.Equal(0, f.Draws(10));
    }

    [Fact]
    public void A_sleeping_host_wakes_for_a_callback_posted_from_another_thread()
    {
        var app = new App();
        // With no work waiting, the call gives up after its timeout and returns false.
        Assert.False(app.WaitForWork(TimeSpan.FromMilliseconds(20)));
        var clock = Stopwatch.StartNew();
        var poster = new Thread(() =>
        {
            Thread.Sleep(50);
            app.Post(() => { });
        });
        poster.Start();
        Assert.True(app.WaitForWork(TimeSpan.FromMinutes(2)));
        // Woken by the post, not by the end of the two minutes.
        Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), $"woke after {clock.Elapsed}");
        poster.Join();
        // The frame runs the posted callback, which leaves no work behind.
        app.Frame(1 / 60.0);
        Assert.False(app.HasWork);
    }
}
