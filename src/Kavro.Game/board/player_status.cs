using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// The match set-up: who sits at which seat, of which kind, in which game type. One record per
/// process; the screen that starts a match fills it, the match screen reads it.
/// </summary>
public sealed class player_status : Component
{
    public static string[] name1 = new string[4];
    public static string[] type = new string[4];
    public static string game_play_type = "";
    public static int num_of_player;
    public static int position_of_sbot;
    public static int coin;
    public static int pvt_st;
    public static int[] position_of_player = new int[4];
    public static int[] private_of_player = new int[4];
    public static int board_status;

    [ProcessStart]
    internal static void ProcessStart()
    {
        // Made at process start as well, so nothing can read a missing array before the set-up screen opens.
        name1 = Empty();
        type = Empty();
        game_play_type = "";
        num_of_player = 0;
        position_of_sbot = 0;
        coin = 0;
        pvt_st = 0;
        position_of_player = new int[4];
        private_of_player = new int[4];
        board_status = 0;
    }

    public override void Start()
    {
        coin = 0;
        name1 = Empty();
        type = Empty();
        position_of_player = new int[4];
        private_of_player = new int[4];
    }

    private static string[] Empty() => ["", "", "", ""];
}

/// <summary>The offline set-up buttons of the entry page.</summary>
public sealed class button : Component
{
    public const string GameScreen = ScreenNames.game_play;

    public void vspc() => SetUp(4, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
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
        player_status.position_of_player[0] = 2;
        player_status.position_of_player[1] = 4;
        SwitchTo(GameScreen);
    }
}
