/*
 * Resolves the ApiEndpoints names to paths through ApiPaths.Of once, when the class is
 * initialised, and keeps the results in read-only fields. Screens put their API base in front, as
 * in Base + Endpoints.Login, before they send a request.
 */
namespace Kavro.Game.Account;

/// <summary>The endpoints' relative paths under the API base.</summary>
public static class Endpoints
{
    public static string Of(string name) => ApiPaths.Of(name);
    public static readonly string Login = ApiPaths.Of(ApiEndpoints.SignIn);
    public static readonly string LoginWithEmail = ApiPaths.Of(ApiEndpoints.EmailSignIn);
    public static readonly string UserInsert = ApiPaths.Of(ApiEndpoints.Register);
    public static readonly string Terms = ApiPaths.Of(ApiEndpoints.Terms);
    /// <summary>
    /// First step of the password reset: PasswordReset posts the phone number here, then uses
    /// OtpCheck and finally MobileNumberUpdate.
    /// </summary>
    public static readonly string MobileNumber = ApiPaths.Of(ApiEndpoints.ResetCodeSend);
    public static readonly string OtpCheck = ApiPaths.Of(ApiEndpoints.ResetCodeCheck);
    public static readonly string MobileNumberUpdate = ApiPaths.Of(ApiEndpoints.PasswordUpdate);
    public static readonly string UpdateUser = ApiPaths.Of(ApiEndpoints.ProfileUpdate);
    public static readonly string MessageFeedback = ApiPaths.Of(ApiEndpoints.HelpMessage);
    public static readonly string AppSettings = ApiPaths.Of(ApiEndpoints.AppSettings);
    public static readonly string ReferralInsert = ApiPaths.Of(ApiEndpoints.ReferralCode);
    public static readonly string NotificationHistory = ApiPaths.Of(ApiEndpoints.Notifications);
}
