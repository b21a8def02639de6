using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Shell.Ui;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The seats' names, and the computer badge on every seat the device plays.</summary>
public sealed class player_name : Component
{
    public Label pt1 = null!, pt2 = null!, pt3 = null!, pt4 = null!;
    public Label kind1 = null!, kind2 = null!, kind3 = null!, kind4 = null!;
    public Picture robot1 = null!, robot2 = null!, robot3 = null!, robot4 = null!;

    /// <summary>The last board's seat 2 was a person on another phone (the result screen badges its rows by it).</summary>
    public static bool online_opponent;

    [ProcessStart] internal static void ProcessStart() => online_opponent = false;

    public override void Start()
    {
        online_opponent = player_status.game_play_type == GameType.pvt;
        Label[] names = [pt1, pt2, pt3, pt4], kinds = [kind1, kind2, kind3, kind4];
        Picture[] robots = [robot1, robot2, robot3, robot4];
        for (var k = 1; k <= 4; k++)
        {
            names[k - 1].Text = player_status.name1[k - 1];
            var kind = KindText(k);
            kinds[k - 1].Text = kind ?? "";
            kinds[k - 1].Active = kind != null;
            robots[k - 1].Active = IsComputer(k);
        }
    }

    /// <summary>A seat the device plays (in a "pvt" match seat 2 is the other phone's player, a person).</summary>
    public static bool IsComputer(int seat) =>
        player_status.type[seat - 1] is "bot" or "sbot" && !(seat == 2 && Online);

    private static bool Online => player_status.game_play_type == GameType.pvt || online_opponent && Match.result.opened_from == ScreenNames.pvt_game_play;

    /// <summary>What a seat is, under its name: "Computer", "Expert computer", "Online player", or nothing for a person here.</summary>
    public static string? KindText(int seat)
    {
        if (seat == 2 && Online) return "Online player";
        return player_status.type[seat - 1] switch { "bot" => "Computer", "sbot" => "Expert computer", _ => null };
    }
}
