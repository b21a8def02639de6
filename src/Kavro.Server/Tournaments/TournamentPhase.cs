/*
 * Names a tournament's state for one player; the numbers are sent to the app, so keep them.
 */
namespace Kavro.Server.Tournaments;

public enum TournamentPhase { NotStarted = 0, Running = 1, Finished = 2 }
