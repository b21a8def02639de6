/*
 * Turns the room events of a two-player search into seat data and search steps: each side's
 * greeting names the opponent, the joiner's also makes the creator stop its wait and schedule the
 * start signal, and that signal ends the search and seats the person.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>The colour screen's receiver of room events 2, 3 and 6 during a random match.</summary>
public sealed class RandomMatchEvents : RoomReceiver
{
    private Board.MatchEntry MatchEntry => App.Get<Board.MatchEntry>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public ColourChoice ColourChoice = null!;
    private RandomMatchSearch _mp = null!;

    public override void Start()
    {
        base.Start();
        ColourChoice = Find<ColourChoice>();
        _mp = Find<RandomMatchSearch>();
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        // Once the search has fallen back, been left or started, a late greeting must not
        // overwrite the seats, and a repeated start signal does nothing.
        if (!_mp.IsSearching) return;
        switch (code)
        {
            case RoomEvents.CreatorHello:
                Opponent(payload[0], sender.Id);
                break;
            case RoomEvents.JoinerHello:
                Opponent(payload[0], sender.Id);
                _mp.Matched(payload[0]);
                break;
            case RoomEvents.MatchStart when payload[0] == "1":
                _mp.Started();
                ColourChoice.SeatRealPlayer();
                break;
        }
    }

    /// <summary>The service fills in who sent a greeting, so the opponent's id is the service's word.</summary>
    private void Opponent(string name, string id)
    {
        // While the search runs, RandomMatchSearch.OnDisconnected tests this value: from here a
        // lost connection leads to the lobby, not to a computer opponent.
        Seats.GamePlayType = GameType.Online;
        Seats.Names[1] = name;
        MatchEntry.Seat1Id = MatchEntry.Seat2Id = MatchEntry.Seat3Id = id;
    }
}
