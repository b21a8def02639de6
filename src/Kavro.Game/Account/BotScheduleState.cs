namespace Kavro.Game.Account;

/// <summary>Where the ten-match block stands: the match numbers without the expert and the
/// number of the next match, counting down from 10.</summary>
public sealed record BotScheduleState(int[] Wins, int Match);
