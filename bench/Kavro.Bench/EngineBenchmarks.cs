/*
 * Builds one synthetic screen in Setup, then measures frames and redraw stamps on that same live
 * app. Spinner components, looping animators and the Loop sequences give the frames work to do,
 * and their state carries over from one measured call to the next because nothing is rebuilt
 * between them.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kavro.Engine;

namespace Kavro.Bench;

/// <summary>One frame of a busy screen, update only: 500 nodes (some animating) and 50 running sequences.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private App _app = null!;

    private sealed class Spinner : Component
    {
        public float Angle;
        public override void Update(float dt) => Angle += dt;
    }

    [GlobalSetup]
    public void Setup()
    {
        _app = new App(new DateTime(2026, 1, 1), new Random(1));
        _app.Register("busy", s =>
        {
            // Each group is one node plus nine children, so 50 x 10 gives the 500; j % 3 makes
            // three of each kind, 150 looping animators in all.
            for (var i = 0; i < 50; i++)
            {
                var group = s.Add(new Node("group" + i, 20 * i, 30 * i, 100, 100));
                for (var j = 0; j < 9; j++)
                {
                    Node n = (j % 3) switch
                    {
                        0 => new Label("label" + j, "text " + j),
                        1 => new Button("button" + j, "b"),
                        _ => new Animator("anim" + j),
                    };
                    group.Add(n);
                    if (n is Animator a) a.Loop("bounce");
                }
                s.Attach(new Spinner(), group);
            }
            for (var i = 0; i < 50; i++) s.StartSequence(Loop(i));
        });
        _app.SwitchTo("busy");
        _app.Frame(1 / 60.0);
    }

    private static IEnumerator Loop(int i)
    {
        while (true)
        {
            // Waits range from 0 to 0.06 s (i = 6 waits 0.06, i = 7 waits 0), which keeps the
            // sequences from waking in step.
            yield return Wait.Seconds(0.01 * (i % 7));
            yield return null;
        }
    }

    [Benchmark]
    public void Frame() => _app.Frame(1 / 60.0);

    /// <summary>What the window asks after every frame: the stamp of all 500 nodes, to draw only when it changed.</summary>
    [Benchmark]
    public ulong RedrawStamp() => RedrawGate.Stamp(_app.Current!);
}
