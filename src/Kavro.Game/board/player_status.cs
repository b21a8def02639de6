using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// The match set-up: who sits at which seat, of which kind, in which game type. One record per
/// game; the screen that starts a match fills it, the match screen reads it.
/// </summary>
public sealed class player_status : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;

    public override void Start()
    {
        Seats.coin = 0;
        Seats.name1 = Empty();
        Seats.type = Empty();
        Seats.position_of_player = new int[4];
        Seats.private_of_player = new int[4];
    }

    /// <summary>
    /// Returns a new array per call: SetUp writes in place, so if name1 and type shared one, kinds
    /// would overwrite names.
    /// </summary>
    private static string[] Empty() => ["", "", "", ""];
}

/// <summary>The offline set-up buttons of the entry page.</summary>
public sealed class button : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const string GameScreen = ScreenNames.game_play;

    public void vspc() => SetUp(4, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
    /// <summary>
    /// Shares the game type of vspc and still fills four seats; num_of_player, 2 instead of 4,
    /// tells them apart.
    /// </summary>
    public void vspc2() => SetUp(2, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
    public void vsplayer() => SetUp(4, ["You 1", "You 2", "You 3", "You 4"], ["human", "human", "human", "human"], "vsplayer");

    private void SetUp(int seats, string[] names, string[] kinds, string gameType)
    {
        for (var i = 0; i < 4; i++)
        {
            player_status.name1[i] = names[i];
            player_status.type[i] = kinds[i];
        }
        player_status.num_of_player = seats;
        player_status.game_play_type = gameType;
        player_status.by_service = false;
        player_status.position_of_player[0] = 2;
        player_status.position_of_player[1] = 4;
        SwitchTo(GameScreen);
    }
}
