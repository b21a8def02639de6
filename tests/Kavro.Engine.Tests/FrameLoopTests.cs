/*
 * Checks the engine's screen switches, timed sequences, requests and component binding without a
 * display, by stepping an App through a HeadlessHost. A test registers screen builders, starts the
 * host on one of them, and then moves time on only by running frames, so results in app time are
 * exact and repeatable. Most sequence tests share the two screens from Make, while the binding
 * tests register a small screen of their own.
 */
using System.Collections;
using Kavro.Engine;

namespace Kavro.Engine.Tests;

public class FrameLoopTests
{
    /// <summary>
    /// Writes down each call it gets, so tests can check order and content. Start reads the label,
    /// which works only if fields are bound before Start runs; the optional field has no node and
    /// must stay null.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        public Label title = null!;
        [Optional] public Label? missing;
        public override void Start() => Log.Add("start:" + title.Text);
        public override void Update(float dt) => Log.Add("update");
        public override void OnFocus(bool focused) => Log.Add("focus:" + focused);
    }

    /// <summary>
    /// Builds screen a with a label, a button leading to b and a Probe, then opens it. The nodes
    /// are added before the Probe that binds to them, and screen b has no Probe.
    /// </summary>
    private static (App app, HeadlessHost host) Make(Action<Screen>? extra = null)
    {
        var app = new App(new DateTime(2026, 1, 1));
        app.Register("a", s =>
        {
            s.Add(new Label("title", "hello"));
            s.Add(new Button("go", "Go", 540, 960, 300, 100)).OnTap = () => s.App.SwitchTo("b");
            s.Attach(new Probe());
            extra?.Invoke(s);
        });
        app.Register("b", s => s.Add(new Label("title", "second")));
        return (app, new HeadlessHost(app).Start("a"));
    }

    /// <summary>What a screen is opened with reaches its builder and stays while it is open; the next
    /// switch without one opens the next screen with none, and the last of two asks in a frame wins.</summary>
    [Fact]
    public void A_switch_hands_its_argument_to_the_screen_it_opens()
    {
        var app = new App(new DateTime(2026, 1, 1));
        var built = new List<object?>();
        app.Register("list", s => built.Add(s.Argument));
        app.Register("detail", s => built.Add(s.Argument));
        var host = new HeadlessHost(app).Start("list");
        app.SwitchTo("detail", 7);
        // SwitchTo only asks for the switch; the frame carries it out and runs the builder.
        host.Frame();
        Assert.Equal(7, app.Current!.Argument);
        host.Frame();
        Assert.Equal(7, app.Current!.Argument);
        app.SwitchTo("list");
        host.Frame();
        Assert.Null(app.Current!.Argument);
        app.SwitchTo("detail", "first");
        app.SwitchTo("detail", "second");
        host.Frame();
        // Four entries for five asks: the builder never ran for "first", which was replaced before
        // a frame came.
        Assert.Equal([null, 7, null, "second"], built);
    }

    /// <summary>
    /// Each wait counts from the moment the one before it ended, not from the start of the
    /// sequence.
    /// </summary>
    private static IEnumerator Waits(List<string> log, string tag, params double[] waits)
    {
        foreach (var w in waits)
        {
            yield return Wait.Seconds(w);
            log.Add(tag);
        }
    }

    [Fact]
    public void A_wait_resumes_on_the_first_frame_at_or_past_its_time()
    {
        var (app, host) = Make();
        var log = new List<string>();
        var start = app.Time;
        double resumed = -1;
        app.Current!.StartSequence(Once());
        IEnumerator Once()
        {
            yield return Wait.Seconds(0.58);
            resumed = app.Time - start;
        }
        // 34 frames make 34/60 = 0.567 s, still short of 0.58, so nothing may have resumed yet.
        host.Frames(34);
        Assert.Equal(-1, resumed);
        host.Frame();
        // 35 frames of 1/60 s is the first step at or past 0.58 s.
        Assert.Equal(35 / 60.0, resumed, 9);
    }

    [Fact]
    public void Sequences_interleave_and_components_bind_by_name()
    {
        var (app, host) = Make();
        var log = new List<string>();
        app.Current!.StartSequence(Waits(log, "a", 0.1, 0.3));
        app.Current!.StartSequence(Waits(log, "b", 0.2, 0.05));
        host.Advance(1);
        // Sequence a logs at 0.1 and 0.4 s, b at 0.2 and 0.25 s, which gives a, b, b, a.
        Assert.Equal(["a", "b", "b", "a"], log);

        var probe = app.Current.Get<Probe>();
        Assert.Equal("start:hello", probe.Log[0]);
        Assert.Null(probe.missing);
        host.Focus(false);
        host.Focus(true);
        Assert.Contains("focus:False", probe.Log);
        Assert.Equal("focus:True", probe.Log.Last(l => l.StartsWith("focus")));
    }

    [Fact]
    public void A_switch_ends_the_old_screens_sequences_and_drops_late_answers()
    {
        var (app, host) = Make();
        var old = app.Current!;
        var ran = false;
        old.StartSequence(Late());
        IEnumerator Late()
        {
            yield return Wait.Seconds(1);
            ran = true;
        }
        // The test decides when this task completes, so the answer surely comes after the switch.
        var gate = new TaskCompletionSource<string>();
        string? answered = null;
        var pending = old.Request(_ => gate.Task, (r, _) => answered = r);

        host.App.Enqueue(new InputEvent.TapNode(host.Node("go")));
        app.Frame(1 / 60.0); // the request is still out: step the app itself
        host.Frame();
        Assert.Equal("b", host.ScreenName);
        Assert.True(old.Ended);
        Assert.True(old.Lifetime.IsCancellationRequested);
        Assert.Equal(0, old.SequenceCount);

        gate.SetResult("too late");
        // The answer is expected never to arrive, so the condition also ends on app time. That
        // gives a wrongly delivered answer, and the one-second sequence, time to show up.
        host.RunUntil(() => Volatile.Read(ref answered) != null || app.Time > 3, 5, "the frame loop");
        host.Advance(0.2);
        Assert.False(ran);
        // The task itself has completed, yet the pending request stays undone: the answer was
        // dropped, not just kept from the callback.
        Assert.False(pending.IsDone);
        Assert.Null(answered);
    }

    [Fact]
    public void An_answer_for_a_live_screen_arrives_at_the_start_of_a_frame()
    {
        var (app, host) = Make();
        // The work ends on another thread at a time the frames do not control, so the test runs
        // until the answer comes and not for a fixed number of frames.
        var pending = app.Current!.Request(_ => Task.Run(() => 42));
        var gotIt = false;
        app.Current.StartSequence(AwaitIt());
        IEnumerator AwaitIt()
        {
            yield return Wait.For(pending);
            gotIt = pending.Result == 42;
        }
        host.RunUntil(() => gotIt, 5, "the answer");
    }

    [Fact]
    public void An_exception_in_a_sequence_fails_the_frame()
    {
        var (app, host) = Make();
        app.Current!.StartSequence(Boom());
        static IEnumerator Boom()
        {
            yield return Wait.Seconds(0.1);
            throw new InvalidOperationException("boom");
        }
        // The exception must come out of the call that steps the frames, where a test or host sees
        // it, and not vanish inside the sequence.
        var e = Assert.Throws<InvalidOperationException>(() => host.Advance(0.5));
        Assert.Equal("boom", e.Message);
    }

    [Fact]
    public void A_component_bound_to_a_missing_node_fails_the_screen_open()
    {
        var app = new App();
        // The screen has no nodes, so the required title field cannot be bound. The optional field
        // beside it is no reason to fail.
        app.Register("x", s => s.Attach(new Probe()));
        var e = Assert.Throws<InvalidOperationException>(() => new HeadlessHost(app).Start("x"));
        Assert.Contains("Probe.title", e.Message);
    }

    /// <summary>
    /// Covers a required field, an optional one with a node and an optional one without, each under
    /// a node name that differs from the field's.
    /// </summary>
    private sealed class NamedProbe : Component
    {
        [NodeName("go")] public Button GoButton = null!;
        [NodeName("title"), Optional] public Label? Heading;
        [NodeName("no_such_node"), Optional] public Label? Missing;
    }

    [Fact]
    public void A_field_named_for_its_node_binds_to_that_node_and_its_own_name_is_not_looked_up()
    {
        var app = new App();
        var probe = new NamedProbe();
        app.Register("x", s =>
        {
            s.Add(new Label("title", "hello"));
            s.Add(new Button("go", "Go", 540, 960, 300, 100));
            // A decoy: if binding fell back to the field's own name, Missing would pick up this
            // label and not stay null.
            s.Add(new Label("Missing", "a node under the field's own name"));
            s.Attach(probe);
        });
        new HeadlessHost(app).Start("x");
        Assert.Equal("go", probe.GoButton.Name);
        Assert.Equal("hello", probe.Heading!.Text);
        Assert.Null(probe.Missing);
    }

    private sealed class MisnamedProbe : Component
    {
        [NodeName("gone")] public Label Heading = null!;
    }

    [Fact]
    public void A_field_named_for_a_missing_node_fails_the_screen_open_with_the_node_name()
    {
        var app = new App();
        // A label named Heading exists and has the right type, so the failure shows that the given
        // node name alone counts.
        app.Register("x", s => { s.Add(new Label("Heading", "")); s.Attach(new MisnamedProbe()); });
        var e = Assert.Throws<InvalidOperationException>(() => new HeadlessHost(app).Start("x"));
        Assert.Contains("MisnamedProbe.Heading has no Label named 'gone'", e.Message);
    }
}
