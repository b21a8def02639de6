namespace Kavro.Protocol;

/// <summary>The game types, as they travel and are stored.</summary>
public static class GameType
{
    /// <summary>Against the computer: the offline set-ups and the daily free game.</summary>
    public const string vspc = "vspc";
    /// <summary>A coin match: against the computer, or a person found online.</summary>
    public const string vsmp = "vsmp";
    /// <summary>Against another phone: a private table or a random online match.</summary>
    public const string pvt = "pvt";
    public const string tournament = "tournament";
    /// <summary>Pass and play: four people at one screen.</summary>
    public const string vsplayer = "vsplayer";
}

/// <summary>Who plays a seat.</summary>
public static class SeatKind
{
    public const string human = "human";
    /// <summary>A computer player (also the other phone's seat on an online board).</summary>
    public const string bot = "bot";
    /// <summary>The expert computer player: the same fair die, stronger choices.</summary>
    public const string sbot = "sbot";
}
