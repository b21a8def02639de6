namespace Kavro.Game.Account;

/// <summary>The endpoints' relative paths under the API base.</summary>
public static class Endpoints
{
    public static string Of(string name) => ApiPaths.Of(name);
    public const string Login = "application/login.php";
    public const string LoginWithEmail = "application/login_with_email.php";
    public const string UserInsert = "application/user_insert.php";
    public const string Tc = "application/tc.php";
    public const string MobileNumber = "application/mobile_number.php";
    public const string OtpCheck = "application/otp_check.php";
    public const string MobileNumberUpdate = "application/mobile_number_update.php";
    public const string UpdateUser = "application/update_user.php";
    public const string MessageFeedback = "application/msg_feedback.php";
    public const string BotDifficulty = "application/bot_df2.php";
    public const string ReferralInsert = "application/referral_insert.php";
    public const string NotificationHistory = "application/n_his.php";
}
