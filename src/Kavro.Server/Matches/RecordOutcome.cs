/*
 * Only Refused makes the record endpoints answer failure; Repeated counts as success.
 */
namespace Kavro.Server.Matches;

public enum RecordOutcome { Refused, Recorded, Repeated }
