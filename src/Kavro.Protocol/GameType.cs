namespace Kavro.Protocol;

/// <summary>The game types, as they travel and are stored.</summary>
public static class GameType
{
    /// <summary>Against the computer: the offline set-ups and the daily free game.</summary>
    public const string VersusComputer = "vspc";
    /// <summary>A coin match: against the computer, or a person found online.</summary>
    public const string CoinMatch = "vsmp";
    /// <summary>Against another person online: a private table or a random online match.</summary>
    public const string Online = "pvt";
    public const string Tournament = "tournament";
    /// <summary>Pass and play: four people at one screen.</summary>
    public const string PassAndPlay = "vsplayer";
}
