/*
 * Keeps the play state and clock of a particle effect: Play restarts Elapsed at zero, Tick adds
 * time only while Playing, and Stop freezes Elapsed at its last value.
 */
namespace Kavro.Engine;

/// <summary>A particle effect the host draws while it plays (confetti, sparkles).</summary>
public class Effect : Node
{
    public Effect(string name, string kind, float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) => Kind = kind;
    public string Kind { get; set; }
    public bool Playing { get; private set; }
    public float Elapsed { get; private set; }
    public int Seed { get; set; } = 7;
    public void Play() { Playing = true; Elapsed = 0; }
    public void Stop() => Playing = false;
    internal void Tick(float dt) { if (Playing) Elapsed += dt; }
}
