namespace Kavro.Game.Account;

/// <summary>The game's messages, as the player reads them.</summary>
public static class Messages
{
    public const string NoInternet = "Check Your Internet Connection";
    /// <summary>The server answered that it cannot take the request just now: nothing was done, the same request goes again.</summary>
    public const string ServerBusy = "Server busy: Try again in a moment";
    public const string CodeNotSent = "Check Your Internet Connection1";
    public const string LoginFailed = "Login Failed";
    /// <summary>The server holds sign-ins to this number or from this address back for a while (too many wrong passwords).</summary>
    public const string TooManyAttempts = "Too many attempts. Wait a few minutes and try again.";
    public const string AllFields = "All Fields are Required";
    public const string CheckMobile = "Check Mobile Number And Password";
    public const string CheckEmail = "Check Email And Password";
    public const string PasswordNotMatch = "Password not Match";
    public const string MobileExists = "Mobile Number Already Exist";
    public const string RegisterFailed = "Failed: Try again later";
    public const string EnterMobile = "Enter Mobile Number";
    public const string MobileNotFound = "Mobile Number not Found";
    public const string EnterNewPassword = "Enter new Password";
    public const string TryAgain = "Try Again";
    public const string SaveFailed = "Failed: Try again later";
    public const string EnterMobileOrEmail = "Enter Mobile or Email";
    public const string SelectMessage = "Select Your Message";
    public const string MessageSent = "Your Message Submit Successfully";
    public const string EnterReferral = "Enter Referral Code";
    public const string ReferralInvalid = "Referral Code Invalid";
    public const string ReferralFailed = "Failed Try Again";
    public const string NoNotification = "NO Notification Found";
    public const string EmailNone = "Email (None)";
    /// <summary>Said before sending a number the server cannot take, which it would refuse as a failure.</summary>
    public const string MobileForm = "Enter a mobile number of 10 to 15 digits";
    public const string EmailForm = "Enter an e-mail address like name@example.com, or leave it empty";
    public const string FirstVisit = "Welcome to Kavro Ludo! Sign in, or play offline.";
    public const string FirstVisitEmail = "Welcome to Kavro Ludo! Sign in with your e-mail.";
    public const string WelcomeBack = "Welcome back! Sign in with your mobile number.";
    public const string WelcomeBackEmail = "Welcome back! Sign in with your e-mail.";
}
