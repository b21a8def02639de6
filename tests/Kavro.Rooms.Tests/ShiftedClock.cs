namespace Kavro.Rooms.Tests;

/// <summary>The server's clock, moved on by a test (timers run in real time): a mute or a block can run out without waiting for it.</summary>
public sealed class ShiftedClock : TimeProvider
{
    long ticks;

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref ticks));
}
