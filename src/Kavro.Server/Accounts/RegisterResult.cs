/*
 * Answers of AccountService.RegisterAsync; Refused means the save failed though the number is
 * free.
 */
namespace Kavro.Server.Accounts;

public enum RegisterResult { Registered, MobileTaken, Refused }
