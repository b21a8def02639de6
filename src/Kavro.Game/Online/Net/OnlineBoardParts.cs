using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Online.Rooms;

namespace Kavro.Game.Online.Net;

/// <summary>The chat bar, the dice proof and the rejoined match's stand, put on the board's screens.</summary>
public sealed class OnlineBoardParts : IOnlineBoardParts
{
    public float BarEnd(bool online) => online ? OnlineBoard.OnlineBarEnd : OnlineBoard.BarEnd;

    public void AddChat(Screen s, bool online) => OnlineBoard.Build(s, online);

    public void AddDiceProof(Screen s, Node header) => DiceProofPanel.Build(s, header);

    public void AddRejoin(Screen s) => s.Attach(new RejoinBoard());
}
