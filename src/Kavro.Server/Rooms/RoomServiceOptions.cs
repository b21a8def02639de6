namespace Kavro.Server.Rooms;

/// <summary>The "Kavro:Rooms" settings of the room service.</summary>
public sealed class RoomServiceOptions
{
    public const string Section = "Kavro:Rooms";

    /// <summary>How long a dropped connection keeps its seat.</summary>
    public int GraceSeconds { get; set; } = 15;

    /// <summary>Events a connection may raise per second on average, and in one burst.</summary>
    public int EventsPerSecond { get; set; } = 10;
    public int EventBurst { get; set; } = 40;

    /// <summary>Messages a room keeps for members that come back after a dropped connection.</summary>
    public int LogSize { get; set; } = 2000;

    /// <summary>A fee charged at most this long before its player joined a room counts as that room's fee.</summary>
    public int FeeWindowSeconds { get; set; } = 60;

    /// <summary>A computer player's pause before each roll and move, so the board can show the last one (0: at once).</summary>
    public double ComputerThinkSeconds { get; set; } = 1.0;

    /// <summary>How long a computer that opens a match waits for the app's seed before its first roll.</summary>
    public double ComputerSeedWaitSeconds { get; set; } = 3;

    /// <summary>In a match against computer players, a person whose turn goes this long with no input at
    /// all has left it (the board's own timer acts every 25 s, so only an app that stopped gets here; 0: never).</summary>
    public int PersonIdleSeconds { get; set; } = 150;

    /// <summary>A four-seat search fills its empty seats with computer players only after this long (the two-seat search's time).</summary>
    public double TableSearchSeconds { get; set; } = 20;

    /// <summary>How long after a match between people its players may all press "Rematch".</summary>
    public double RematchSeconds { get; set; } = Protocol.Rooms.RematchNews.Seconds;
}
