/*
 * Relays TCP between a loopback port the system picks and the server's port. The accept loop
 * starts with the constructor and hands each connected pair to two pumps, one per direction. Pairs
 * are kept in a list under its own lock, so a test can cut them while the loop runs; the refusing
 * flag, read for each new connection, holds until Allow clears it.
 */
using System.Net;
using System.Net.Sockets;

namespace Kavro.Rooms.Tests;

/// <summary>A loopback TCP relay in front of the server whose connections a test can cut, as a machine losing its network.</summary>
public sealed class CuttableLink : IAsyncDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly int target;
    readonly List<(TcpClient, TcpClient)> pairs = [];
    readonly CancellationTokenSource stop = new();
    volatile bool refusing;

    public CuttableLink(Uri server)
    {
        target = server.Port;
        listener.Start();
        _ = AcceptAsync();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Cuts every open connection with a reset; while <paramref name="refuse"/> holds, new ones are cut at once too.</summary>
    public void Cut(bool refuse)
    {
        refusing = refuse;
        lock (pairs)
        {
            foreach (var (a, b) in pairs) { Reset(a); Reset(b); }
            pairs.Clear();
        }
    }

    public void Allow() => refusing = false;

    static void Reset(TcpClient c)
    {
        // A linger time of zero makes Close send a reset instead of an orderly end. A client
        // already closed by a pump or an earlier cut throws here, which is ignored.
        try { c.LingerState = new LingerOption(true, 0); c.Close(); } catch (Exception) { }
    }

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient phone;
            try { phone = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            if (refusing) { Reset(phone); continue; }
            var server = new TcpClient();
            try { await server.ConnectAsync(IPAddress.Loopback, target); }
            catch (SocketException) { Reset(phone); continue; }
            lock (pairs) pairs.Add((phone, server));
            _ = PumpAsync(phone, server);
            _ = PumpAsync(server, phone);
        }
    }

    static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception) { }
        // Whichever way one direction ends, its receiving side is reset; the opposite pump then
        // fails on that socket and resets the other end.
        Reset(to);
    }

    public ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        Cut(refuse: true);
        return ValueTask.CompletedTask;
    }
}
