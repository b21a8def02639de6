namespace Kavro.Server.Rooms;

/// <summary>Counts of what the service refused, for the operator and the tests.</summary>
public sealed class RoomStats
{
    long _dropped, _passed;
    public long Dropped => Interlocked.Read(ref _dropped);
    public long Passed => Interlocked.Read(ref _passed);
    internal void Drop() => Interlocked.Increment(ref _dropped);
    internal void Pass() => Interlocked.Increment(ref _passed);
}
