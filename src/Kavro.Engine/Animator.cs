/*
 * Turns a trigger name and elapsed time into a node's animation offset, scale and rotation.
 * Trigger and Loop both go through Start, which only records the tween; the pose first changes at
 * the next Tick. Tick advances the clock and has Apply compute the pose from progress between 0
 * and 1. A new trigger replaces the one playing.
 */
using System.Numerics;

namespace Kavro.Engine;

/// <summary>
/// Plays small named tweens on a node (itself unless <see cref="Target"/> says otherwise) through the
/// node's animation offsets, so the node's own position stays what the game set.
/// Triggers: "hop", "pulse", "roll", "bounce", "pop", "shake", "spin".
/// </summary>
public class Animator : Node
{
    public Animator(string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) { }

    /// <summary>
    /// Change this only while nothing plays: poses go to the current target, so the previous one
    /// would keep its last.
    /// </summary>
    public Node? Target { get; set; }
    public string? Playing { get; private set; }
    public bool Looping { get; private set; }
    private float _t, _duration;

    public static float DefaultDuration(string trigger) => trigger switch
    {
        "hop" => 0.08f,
        "roll" => 0.58f,
        "bounce" => 0.7f,
        "pulse" => 0.9f,
        "pop" => 0.25f,
        "shake" => 0.35f,
        "spin" => 1.2f,
        _ => throw new ArgumentException($"unknown animator trigger '{trigger}'"),
    };

    public void Trigger(string trigger, float duration = 0) => Start(trigger, duration, loop: false);
    public void Loop(string trigger, float duration = 0) => Start(trigger, duration, loop: true);

    public void StopAnimation()
    {
        // Applying no trigger writes the neutral pose: no offset, scale 1, no rotation.
        Playing = null;
        Looping = false;
        Apply(null, 0);
    }

    private void Start(string trigger, float duration, bool loop)
    {
        // Zero or less picks the default, which throws on an unknown trigger before any state
        // changes.
        _duration = duration > 0 ? duration : DefaultDuration(trigger);
        Playing = trigger;
        Looping = loop;
        _t = 0;
    }

    /// <summary>When a tween that ends stops (the looping ones run on without end).</summary>
    internal double EndsAt(double now) => Playing == null || Looping ? double.PositiveInfinity : now + (_duration - _t);

    internal void Tick(float dt)
    {
        if (Playing == null) return;
        _t += dt;
        if (_t >= _duration)
        {
            // Keeps the overshoot so loops stay in step: 1.0 s into a 0.9 s pulse continues at 0.1
            // s.
            if (Looping) _t %= _duration;
            else { StopAnimation(); return; }
        }
        Apply(Playing, _t / _duration);
    }

    private void Apply(string? trigger, float t)
    {
        var node = Target ?? this;
        var offset = Vector2.Zero; var scale = 1f; var rot = 0f;
        var s = MathF.Sin(MathF.PI * t);
        switch (trigger)
        {
            case "hop": offset.Y = -22 * s; scale = 1 + 0.12f * s; break;
            case "bounce": offset.Y = -26 * MathF.Abs(MathF.Sin(MathF.PI * t)); break;
            case "pulse": scale = 1 + 0.08f * MathF.Sin(2 * MathF.PI * t); break;
            // Two turns that slow towards the end: halfway through, 540 of 720 degrees are done.
            case "roll": rot = 720 * (1 - (1 - t) * (1 - t)); scale = 1 + 0.18f * s; offset.Y = -30 * s; break;
            // Grows from 0.6 to 1.15 at t = 0.7, then settles to 1.
            case "pop": scale = t < 0.7f ? 0.6f + 0.55f * (t / 0.7f) : 1.15f - 0.15f * ((t - 0.7f) / 0.3f); break;
            case "shake": offset.X = 12 * MathF.Sin(t * 6 * MathF.PI) * (1 - t); break;
            case "spin": rot = 360 * t; break;
        }
        node.AnimOffset = offset;
        node.AnimScale = scale;
        node.AnimRotation = rot;
    }
}
