namespace Kavro.Game.Board;

/// <summary>What one game remembers of its online match between its screens.</summary>
public sealed class OnlineMatchInfo
{
    /// <summary>How long the board waits for the service's result before it goes on without it.</summary>
    public const double ResultWait = 15;
    /// <summary>The dice commitment the service published when the current match began.</summary>
    public string Commitment = "";
    /// <summary>The seed this app sent for the current match's dice.</summary>
    public string Seed = "";
    /// <summary>The current match's code: the name of its room.</summary>
    public string Code = "";
    /// <summary>The service's result of the last online match, when it has arrived.</summary>
    public Protocol.Rooms.MatchResult? Result;
    /// <summary>The dice this app was sent during the match, in order.</summary>
    public readonly List<int> Seen = [];
    /// <summary>The match's board events in order, from its start (a computer may move before the board opens).</summary>
    public readonly List<(byte Code, string[] Payload, Protocol.Rooms.RoomPlayer Sender)> Heard = [];
    /// <summary>The other side left after the match began and before its board opened.</summary>
    public bool OpponentLeft;
    /// <summary>Who sits where at a table of three or four, as the service seated the current match (null otherwise).</summary>
    public Protocol.Rooms.TableSeating? Seating;
    /// <summary>This side gave up the match (event 10): it has lost, whatever the other side does next.</summary>
    public bool GaveUp;

    /// <summary>The result belongs to the match just played.</summary>
    public bool HasResult => Result is { } r && Commitment != "" && r.Dice.Commitment == Commitment;

    /// <summary>The whole proof of the match just played, once the service revealed its secret: its dice as this app received them.</summary>
    public Protocol.Rooms.DiceProof? Proof => HasResult ? Protocol.Rooms.DiceProof.Of(Code, Result!.Dice, Seen) : null;

    /// <summary>The service's word on whether this app's player won the match just played, or null before it has spoken.</summary>
    public bool? Won(string playerId) => HasResult ? Result!.WinnerId == playerId : null;
}
