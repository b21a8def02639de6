namespace Kavro.Server.Rooms;

/// <summary>Told when the SignalR backplane's Redis connection is back: what was published meanwhile may not have reached this server.</summary>
public sealed class BackplaneRestored
{
    readonly SemaphoreSlim _signal = new(0);

    public void Signal() => _signal.Release();

    /// <summary>Waits for the next restore; restores already signalled count as one.</summary>
    public async Task WaitAsync(CancellationToken ct)
    {
        await _signal.WaitAsync(ct);
        while (_signal.Wait(0)) { }
    }
}
