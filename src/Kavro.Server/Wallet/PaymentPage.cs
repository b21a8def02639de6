/*
 * Serves a payment page in two steps on one route: GET shows the order with its form, POST settles
 * it through Purchases and turns the PayOutcome into a message. Both first ask Enabled whether the
 * page is on and then run CheckAsync, so the POST checks the submitted values afresh instead of
 * relying on what the GET showed. No state is kept here between the two; whether an order is
 * closed comes from Purchases. Every answer is built by Page, which adds the same headers.
 */
using System.Globalization;
using System.Net;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Wallet;

/// <summary>
/// "request_coin_test": the test payment page the app opens in its web view. It takes no money: Pay
/// credits the amount as special coins, once per order id; Cancel closes the order without coins.
/// </summary>
public sealed class PaymentPage : IApiModule
{
    const string Name = ApiEndpoints.PaymentPage;

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(ApiRoutes.PathOf(Name), async (HttpContext http) =>
        {
            if (!Enabled(http)) return Page(http, 404, "Test payments are off", new { Message = "This server takes payments another way." });
            var q = http.Request.Query;
            var check = await CheckAsync(http, One(q["user_id"]), One(q["cc"]), One(q["mobile"]));
            var name = One(q["name"]) ?? "";
            if (check.Error is not null) return Refused(http, check.Error);
            var order = check.Order!.Value;
            // This lookup only spares the player a form for a closed order. An order closed after
            // the form was shown is reported by the POST, through AlreadyPaid or AlreadyCancelled.
            var existing = await http.RequestServices.GetRequiredService<Purchases>().FindAsync(order.Text, http.RequestAborted);
            if (existing is not null) return Done(http, "Order already closed", existing.Status == PurchaseStatus.Paid
                ? "This order was already paid. Nothing more is charged or credited." : "This order was cancelled.");
            // The order text goes into the view unchanged, and the route path is given as the
            // form's action, so the form comes back to the POST below.
            return Page(http, 200, "Buy coins", new
            {
                Order = order.Text, check.Amount, Name = name, order.Mobile, Action = ApiRoutes.PathOf(Name),
            });
        });

        app.MapPost(ApiRoutes.PathOf(Name), async (HttpContext http) =>
        {
            if (!Enabled(http)) return Page(http, 404, "Test payments are off", new { Message = "This server takes payments another way." });
            // Checked before the form is read, so a body of another type or with a declared length
            // above 4096 bytes is not parsed.
            if (!http.Request.HasFormContentType || http.Request.ContentLength > 4096)
                return Refused(http, "The payment form was not sent.");
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            var check = await CheckAsync(http, One(form["user_id"]), One(form["cc"]), One(form["mobile"]));
            if (check.Error is not null) return Refused(http, check.Error);
            // Three results: true pays, false cancels, and null for a missing, repeated or unknown
            // action, which is refused before the order is touched.
            var pay = One(form["action"]) switch { "pay" => true, "cancel" => false, _ => (bool?)null };
            if (pay is null) return Refused(http, "Choose Pay or Cancel.");
            var outcome = await http.RequestServices.GetRequiredService<Purchases>()
                .SettleAsync(check.User!.Id, check.Order!.Value, check.Amount, pay.Value, http.RequestAborted);
            // A repeated submit is answered as a normal page with status 200; only Refused and
            // values not named here give the 400 page.
            return outcome switch
            {
                PayOutcome.Paid => Done(http, "Payment successful",
                    $"{check.Amount.ToString(CultureInfo.InvariantCulture)} coins were added to your account."),
                PayOutcome.Cancelled => Done(http, "Payment cancelled", "Nothing was charged and no coins were added."),
                PayOutcome.AlreadyPaid => Done(http, "Order already closed", "This order was already paid. Nothing more is charged or credited."),
                PayOutcome.AlreadyCancelled => Done(http, "Order already closed", "This order was cancelled."),
                _ => Refused(http, "The payment could not be made. Please try again."),
            };
        }).DisableAntiforgery();
    }

    /// <summary>
    /// Either Error is set and the rest is left at its defaults, or Error is null and Order, Amount
    /// and User are filled. Callers must test Error first, since they then use Order and User
    /// without a null check.
    /// </summary>
    sealed record Check(string? Error, OrderId? Order = null, long Amount = 0, User? User = null);

    static async Task<Check> CheckAsync(HttpContext http, string? orderText, string? amountText, string? mobile)
    {
        var order = OrderId.Parse(orderText);
        if (order is null) return new("This payment link is not valid.");
        // The mobile number beside the order may be missing, but if present it must equal the one
        // inside the order id. The account is looked up by the number in the order id.
        if (mobile is not null && mobile != order.Value.Mobile) return new("This payment link is not valid.");
        var user = await http.RequestServices.GetRequiredService<AccountService>().FindByMobileAsync(order.Value.Mobile, http.RequestAborted);
        if (user is null || user.Blocked) return new("No account has this mobile number.");
        var settings = await http.RequestServices.GetRequiredService<WalletSettings>().GetAsync(http.RequestAborted);
        var max = http.RequestServices.GetRequiredService<IOptions<WalletOptions>>().Value.MaxPurchase;
        // Text that gives no whole number, zero and negative amounts all stop here, so the limits
        // below compare a positive amount. Both limits are inclusive: with a smallest purchase of
        // 10, 10 passes and 9 is refused.
        if (WalletEndpoints.Whole(amountText) is not { } amount || amount <= 0) return new("The amount must be a whole number of coins.");
        if (amount < settings.MinPurchase) return new($"The smallest purchase is {settings.MinPurchase} coins.");
        if (amount > max) return new($"The largest purchase is {max} coins.");
        return new(null, order, amount, user);
    }

    /// <summary>
    /// Reads the option on each request. An explicit on or off decides alone; any other text leaves
    /// it to the environment or signing key together with a loopback caller.
    /// </summary>
    static bool Enabled(HttpContext http)
    {
        // Trimmed and lower-cased first, so " ON " counts as on.
        var mode = http.RequestServices.GetRequiredService<IOptions<WalletOptions>>().Value.TestPayments.Trim().ToLowerInvariant();
        return mode switch
        {
            "on" or "true" => true,
            "off" or "false" => false,
            // A server with its own signing key outside Development is a real one, perhaps behind a proxy on
            // this machine whose callers all look local: there the page stays off unless turned on.
            _ => (http.RequestServices.GetRequiredService<IWebHostEnvironment>().IsDevelopment()
                  || http.RequestServices.GetRequiredService<IOptions<KavroOptions>>().Value.SigningKey == SigningKey.Development)
                 && http.Connection.RemoteIpAddress is { } a && IPAddress.IsLoopback(a),
        };
    }

    /// <summary>
    /// A value sent twice counts as missing: "cc=10&amp;cc=20" gives null, not a joined "10,20".
    /// </summary>
    static string? One(Microsoft.Extensions.Primitives.StringValues v) => v.Count == 1 ? v[0] : null;

    static IResult Done(HttpContext http, string title, string message) => Page(http, 200, title, new { Message = message, Done = true });

    static IResult Refused(HttpContext http, string message) => Page(http, 400, "Payment not possible", new { Message = message, Bad = true });

    static IResult Page(HttpContext http, int status, string title, object view)
    {
        // Keeps the page out of caches, because the same address answers differently once the
        // order is closed.
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["X-Content-Type-Options"] = "nosniff";
        // The page may use inline styles and post its form to its own origin; scripts, images and
        // other loads are blocked, so PaymentView has to work without them.
        http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        // The property names of the view object become the component's parameter names, so
        // renaming one in a caller means renaming it in PaymentView too.
        var parameters = new RouteValueDictionary(view) { ["Title"] = title };
        return new RazorComponentResult<PaymentView>(parameters) { StatusCode = status };
    }
}
