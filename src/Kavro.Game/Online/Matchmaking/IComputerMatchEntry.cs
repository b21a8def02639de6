using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// What a screen that enters a match against the service's computers does with its answers: the
/// versus panel while the service starts it, a refusal, and a paid fee that came back (or did not).
/// </summary>
public interface IComputerMatchEntry
{
    /// <summary>The key of the paid entry (empty for a match without a fee).</summary>
    string EntryKey { get; }
    void ShowVersus(string text);
    void ComputerMatchRefused(string why);
    void FeeReturned(FeeReturn answer);
    void FeeNotReturned(string why);
}
