/*
 * Maps the app's wallet calls to the services that carry them out, and registers those services. A
 * handler reads its fields, rejects malformed ones, signs the player in and then calls one
 * service, whose outcome becomes a short answer. Balance updates and withdrawals also check a
 * signature before the sign-in. The static helpers at the end are shared by the handlers: they
 * parse coin numbers, format times and find or sign in the player.
 */
using System.Globalization;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Wallet;

/// <summary>Balance updates, withdrawals, ad credits and the purchase and withdrawal histories.</summary>
public sealed class WalletEndpoints : IApiModule
{
    static readonly Answer Accepted = Answer.Colon("1"), NotAccepted = Answer.Colon("0");
    /// <summary>with2: "1" held; "0" reads as a failed connection in the app, so a refusal answers "2".</summary>
    static readonly Answer Held = Answer.Star("1"), WithdrawRefused = Answer.Star("2");
    /// <summary>
    /// Upper limit for the rows of both histories; the services return the newest ones first.
    /// </summary>
    const int HistoryRows = 100;
    const int DetailMax = 100;

    public int Order => 100;

    public void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<WalletOptions>(configuration.GetSection(WalletOptions.Section));
        services.AddScoped<Ledger>();
        // A single WriteGate serves the whole process, while the services around it are created
        // per scope.
        services.AddSingleton<WriteGate>();
        services.AddScoped<BalanceUpdates>();
        services.AddScoped<Purchases>();
        services.AddScoped<Withdrawals>();
        services.AddScoped<AdRewards>();
        services.AddScoped<WalletSettings>();
    }

    public void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapApiGroup("Wallet");
        api.MapApi(ApiEndpoints.BalanceUpdate, NotAccepted, async (ApiRequest req, RequestSignature signature, BalanceUpdates updates) =>
        {
            // The field limit is 19 characters but Whole accepts at most 18, so a 19-digit number
            // is still refused.
            var bonusText = req.Field("bonus_coin", 19);
            var specialText = req.Field("special_coin", 19);
            var winText = req.Field("win_coin", 19);
            var phone = req.Field("phone", AccountRules.MobileMax);
            var password = req.Field("password", AccountRules.PasswordMax);
            var token = req.Field("token", 64);
            var purposeText = req.OptionalField("purpose", UpdatePurpose.MaxLength);
            if (Whole(bonusText) is not { } bonus || Whole(specialText) is not { } special || Whole(winText) is not { } win
                || phone is null || password is null || purposeText is null)
                return NotAccepted;
            UpdatePurpose? purpose = null;
            // An empty purpose is allowed and leaves the variable null. Text that is present but
            // does not parse, such as "entry:" with no key, refuses the whole update instead of
            // being ignored.
            if (purposeText.Length > 0)
            {
                if (UpdatePurpose.Parse(purposeText) is not { } p) return NotAccepted;
                purpose = p;
            }
            // The texts go in as received, not the parsed numbers: "007" parses to 7, and
            // formatting that again would lose the zeros. They cannot be null here, since Whole
            // returned a number for each.
            if (!signature.Verify(req, token, phone, password, bonusText!, specialText!, winText!))
                return NotAccepted;
            var user = await SignInAsync(req, phone, password);
            if (user is null) return NotAccepted;
            var outcome = await updates.ApplyAsync(user.Id, new Coins(bonus, special, win), purpose, req.Aborted);
            // Unchanged counts as accepted too, so an update that alters nothing is not reported
            // to the app as a failure.
            return outcome == UpdateOutcome.Refused ? NotAccepted : Accepted;
        });

        api.MapApi(ApiEndpoints.Withdraw, WithdrawRefused, async (ApiRequest req, RequestSignature signature, WalletSettings wallet, Withdrawals withdrawals) =>
        {
            var userId = req.Field("user_id", 40);
            var previousText = req.Field("previous_wx_value", 19);
            var amountText = req.Field("wx_value", 19);
            var token = req.Field("token", 64);
            // A null field becomes an empty string and the rest is trimmed, so a value of blanks
            // counts as empty when RequestAsync checks Complete. Trimming also matters for its
            // repeat check, which compares these details with the stored ones.
            var details = new PayoutDetails(
                Name: req.OptionalField("wx_name", DetailMax)?.Trim() ?? "",
                AccountNo: req.OptionalField("wx_no", DetailMax)?.Trim() ?? "",
                BankName: req.OptionalField("wx_b_name", DetailMax)?.Trim() ?? "",
                IfscCode: req.OptionalField("wx_ic_code", DetailMax)?.Trim() ?? "",
                WalletNo: req.OptionalField("wx_tm_no", DetailMax)?.Trim() ?? "");
            if (userId is null || Whole(previousText) is not { } previous || Whole(amountText) is not { } amount) return WithdrawRefused;
            if (!signature.Verify(req, token, userId, previousText!, amountText!)) return WithdrawRefused;
            // The user_id must belong to the account that phone and password sign in to, otherwise
            // the coins of another player could be held.
            var user = await SignedInPlayerAsync(req);
            if (user is null) return WithdrawRefused;
            // The minimum is read for each request and passed along, because RequestAsync does not
            // look at the settings itself.
            var settings = await wallet.GetAsync(req.Aborted);
            var outcome = await withdrawals.RequestAsync(user.Id, previous, amount, settings.MinWithdrawal, details, req.Aborted);
            // Repeated also answers Held: an app that sends the same request again sees success,
            // although the coins were held only once.
            return outcome == WithdrawOutcome.Refused ? WithdrawRefused : Held;
        });

        // The histories list what a player bought, withdrew and played: only to that player signed in.
        api.MapApi(ApiEndpoints.WithdrawalHistory, Answer.Refused, async (ApiRequest req, Withdrawals withdrawals, TimeProvider clock) =>
        {
            var user = await SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            var rows = await withdrawals.HistoryAsync(user.Id, HistoryRows, req.Aborted);
            // Columns are time, status number and amount. The status goes out as its enum number,
            // so Successful is sent as "3".
            return Answer.Rows(rows.Select(w => new[]
            {
                When(clock, w.CreatedAt), ((int)w.Status).ToString(CultureInfo.InvariantCulture), w.Amount.ToString(CultureInfo.InvariantCulture),
            }));
        });

        api.MapApi(ApiEndpoints.PurchaseHistory, Answer.Refused, async (ApiRequest req, Purchases purchases, TimeProvider clock) =>
        {
            var phone = req.Field("phone", AccountRules.MobileMax);
            var password = req.Field("password", AccountRules.PasswordMax);
            // This call reads no user_id, so the signed-in account itself decides whose purchases
            // are listed.
            var user = phone is null || password is null ? null : await SignInAsync(req, phone, password);
            if (user is null) return Answer.Refused;
            var rows = await purchases.HistoryAsync(user.Id, HistoryRows, req.Aborted);
            // Columns are time, amount and a status word, unlike the withdrawal history, which
            // sends a number in second place.
            return Answer.Rows(rows.Select(o => new[]
            {
                When(clock, o.CreatedAt), o.Amount.ToString(CultureInfo.InvariantCulture),
                o.Status == PurchaseStatus.Paid ? "Successful" : "Cancelled",
            }));
        });

        api.MapApi(ApiEndpoints.AdReward, Answer.Refused, async (ApiRequest req, AdRewards ads) =>
        {
            var adEvent = req.Field("event", 16);
            var adId = req.Field("ad_id", 100);
            // Missing fields are refused before the sign-in, so such a request does not use up an
            // attempt.
            if (adEvent is null || adId is null) return Answer.Refused;
            var user = await SignedInPlayerAsync(req);
            if (user is null) return Answer.Refused;
            var credit = await ads.CreditAsync(user.Id, adId, adEvent, req.Aborted);
            // "kavro*1*BONUS": the bonus balance after the credit, so a repeat never shows a coin twice.
            return credit.Outcome is AdOutcome.Recorded or AdOutcome.Repeated
                ? Answer.Rows([["1"], [credit.Bonus.ToString(CultureInfo.InvariantCulture)]])
                : Answer.Refused;
        });
    }

    /// <summary>The player named by the <c>user_id</c> field (or another), or null.</summary>
    internal static async Task<User?> PlayerAsync(ApiRequest req, string field = "user_id")
    {
        // This only looks the player up and checks no password; use SignedInPlayerAsync where the
        // caller must prove who they are.
        var id = req.Field(field, 40);
        return id is null ? null : await req.Get<AccountService>().FindByPlayerIdAsync(id, req.Aborted);
    }

    /// <summary>
    /// The player named by the <c>user_id</c> field (or another) when the request's <c>phone</c> and
    /// <c>password</c> sign in to that same account, or null: a player id alone is no login, it is the
    /// mobile number anyone can read off a game.
    /// </summary>
    internal static async Task<User?> SignedInPlayerAsync(ApiRequest req, string field = "user_id")
    {
        var id = req.Field(field, 40);
        var phone = req.Field("phone", AccountRules.MobileMax);
        var password = req.Field("password", AccountRules.PasswordMax);
        if (id is null || phone is null || password is null) return null;
        var user = await SignInAsync(req, phone, password);
        // The comparison is exact, including letter case. A correct login combined with another
        // player's id gives null, just like a wrong password.
        return user is not null && user.PlayerId == id ? user : null;
    }

    /// <summary>Checks the number and password, refusing a number or an address after too many wrong passwords.</summary>
    internal static async Task<User?> SignInAsync(ApiRequest req, string phone, string password) =>
        (await req.Get<SignInGuard>().AttemptAsync(phone, req, () => req.Get<AccountService>().SignInAsync(phone, password, req.Aborted))).User;

    /// <summary>A whole number of coins written in plain decimal digits, or null.</summary>
    internal static long? Whole(string? text)
    {
        // Eighteen digits always fit in a long, whose largest value has nineteen, so the parse
        // below cannot overflow.
        if (string.IsNullOrEmpty(text) || text.Length > 18) return null;
        // Only ASCII digits pass, so "-5", "+5", "1.5" and " 5" all give null and a result is
        // never negative. Leading zeros are accepted: "007" gives 7.
        foreach (var c in text)
            if (c is < '0' or > '9') return null;
        return long.Parse(text, CultureInfo.InvariantCulture);
    }

    /// <summary>A time as players read it: the server's local date and time.</summary>
    internal static string When(TimeProvider clock, long unixMs) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), clock.LocalTimeZone)
            .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
