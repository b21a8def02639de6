using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavro.Rooms.Tests;

/// <summary>
/// A reverse proxy on this machine in front of the server, as a deployment puts one: it ends the players' TLS
/// (so it says https) and passes every connection on, saying in X-Forwarded-For which address the player came from.
/// </summary>
public sealed class ForwardingProxy : IAsyncDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly int target;
    readonly string client;
    readonly CancellationTokenSource stop = new();

    public ForwardingProxy(Uri server, string clientAddress)
    {
        target = server.Port;
        client = clientAddress;
        listener.Start();
        _ = AcceptAsync();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient player;
            try { player = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = RelayAsync(player);
        }
    }

    async Task RelayAsync(TcpClient player)
    {
        using var server = new TcpClient();
        try
        {
            await server.ConnectAsync(IPAddress.Loopback, target);
            var from = player.GetStream();
            var to = server.GetStream();
            // The request head, then the proxy's line after its first line; the rest (the WebSocket) passes as it is.
            var head = new List<byte>();
            var one = new byte[1];
            while (!EndsWith(head, "\r\n\r\n"u8) && await from.ReadAsync(one) == 1) head.Add(one[0]);
            var text = Encoding.ASCII.GetString([.. head]);
            var firstLine = text.IndexOf("\r\n", StringComparison.Ordinal) + 2;
            var forwarded = text[..firstLine] + "X-Forwarded-For: " + client + "\r\nX-Forwarded-Proto: https\r\n" + text[firstLine..];
            await to.WriteAsync(Encoding.ASCII.GetBytes(forwarded));
            await Task.WhenAny(from.CopyToAsync(to, stop.Token), to.CopyToAsync(from, stop.Token));
        }
        catch (Exception) { }
        finally { player.Dispose(); }
    }

    static bool EndsWith(List<byte> bytes, ReadOnlySpan<byte> tail) =>
        bytes.Count >= tail.Length && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes)[^tail.Length..].SequenceEqual(tail);

    public ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        return ValueTask.CompletedTask;
    }
}
