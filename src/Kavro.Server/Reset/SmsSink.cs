/*
 * Records each code as a numbered, timestamped message in a capped list; one lock covers the
 * number, the append and the trimming, so list order matches sequence order.
 */
namespace Kavro.Server.Reset;

/// <summary>The local stand-in for the gateway: keeps the last messages in memory for the console and tests.</summary>
public sealed class SmsSink(TimeProvider clock) : ISmsOutbox, ISmsSender
{
    const int Keep = 500;
    readonly Lock _gate = new();
    readonly LinkedList<SmsMessage> _messages = new();
    long _sequence;

    public IReadOnlyList<SmsMessage> Messages
    {
        // Copies under the lock, so a caller can enumerate the result while later sends change the
        // list.
        get { lock (_gate) return _messages.ToList(); }
    }

    public SmsMessage? LastTo(string mobile)
    {
        lock (_gate)
        {
            // Walks back from the newest, so the first match is the latest.
            for (var n = _messages.Last; n is not null; n = n.Previous)
                if (n.Value.Mobile == mobile) return n.Value;
            return null;
        }
    }

    public Task<bool> SendCodeAsync(string mobile, string code, CancellationToken ct)
    {
        lock (_gate)
        {
            _messages.AddLast(new SmsMessage(++_sequence, clock.GetUtcNow(), mobile, SmsText.Plain(code)));
            while (_messages.Count > Keep) _messages.RemoveFirst();
        }
        return Task.FromResult(true);
    }
}
