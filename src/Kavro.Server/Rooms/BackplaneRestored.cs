namespace Kavro.Server.Rooms;

/// <summary>Told when the SignalR backplane's Redis connection is back: what was published meanwhile may not have reached this server.</summary>
public sealed class BackplaneRestored
{
    readonly SemaphoreSlim signal = new(0);

    public void Signal() => signal.Release();

    /// <summary>Waits for the next restore; restores already signalled count as one.</summary>
    public async Task WaitAsync(CancellationToken ct)
    {
        await signal.WaitAsync(ct);
        while (signal.Wait(0)) { }
    }
}
