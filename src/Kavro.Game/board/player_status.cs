/*
 * Gives static access to the set-up of a match, which is stored in the Seats of the current
 * MatchRecord, so replacing that record changes what the properties return. Start clears part of
 * it; the entry buttons then fill it through SetUp and open the game screen. Array index i stands
 * for seat i + 1.
 */
using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// The match set-up: who sits at which seat, of which kind, in which game type. One record per
/// process; the screen that starts a match fills it, the match screen reads it.
/// </summary>
public sealed class player_status : Component
{
    private static MatchRecord.SetUp Seats => MatchRecord.Current.Seats;

    public static string[] name1 { get => Seats.name1; set => Seats.name1 = value; }
    public static string[] type { get => Seats.type; set => Seats.type = value; }
    public static string game_play_type { get => Seats.game_play_type; set => Seats.game_play_type = value; }
    public static int num_of_player { get => Seats.num_of_player; set => Seats.num_of_player = value; }
    public static int position_of_sbot { get => Seats.position_of_sbot; set => Seats.position_of_sbot = value; }
    public static int coin { get => Seats.coin; set => Seats.coin = value; }
    public static int pvt_st { get => Seats.pvt_st; set => Seats.pvt_st = value; }
    public static int[] position_of_player { get => Seats.position_of_player; set => Seats.position_of_player = value; }
    public static int[] private_of_player { get => Seats.private_of_player; set => Seats.private_of_player = value; }
    public static int board_status { get => Seats.board_status; set => Seats.board_status = value; }

    /// <summary>
    /// Resets coin and the four arrays; game type, seat count and the rest keep their values.
    /// Running it after SetUp would wipe the names and kinds.
    /// </summary>
    public override void Start()
    {
        coin = 0;
        name1 = Empty();
        type = Empty();
        position_of_player = new int[4];
        private_of_player = new int[4];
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
    public const string GameScreen = ScreenNames.game_play;

    public void vspc() => SetUp(4, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
    /// <summary>
    /// Shares the game type of vspc and still fills four seats; num_of_player, 2 instead of 4,
    /// tells them apart.
    /// </summary>
    public void vspc2() => SetUp(2, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
    public void vsplayer() => SetUp(4, ["You 1", "You 2", "You 3", "You 4"], ["human", "human", "human", "human"], "vsplayer");

    /// <summary>
    /// Writes into the arrays already in the record, so name1 and type need four elements; the
    /// screen switches last, once the record is filled.
    /// </summary>
    private void SetUp(int seats, string[] names, string[] kinds, string gameType)
    {
        for (var i = 0; i < 4; i++)
        {
            player_status.name1[i] = names[i];
            player_status.type[i] = kinds[i];
        }
        player_status.num_of_player = seats;
        player_status.game_play_type = gameType;
        player_status.position_of_player[0] = 2;
        player_status.position_of_player[1] = 4;
        SwitchTo(GameScreen);
    }
}
