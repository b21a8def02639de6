/*
 * Names the three ways an attempt to store a match log can end.
 */
namespace Kavro.Server.Replays;

public enum LogOutcome { Refused, Stored, Repeated }
