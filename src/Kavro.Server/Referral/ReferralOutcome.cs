/*
 * Tells ReferralEndpoints which answer an attempt to link gets.
 */
namespace Kavro.Server.Referral;

public enum ReferralOutcome { Recorded, UnknownCode, Refused }
