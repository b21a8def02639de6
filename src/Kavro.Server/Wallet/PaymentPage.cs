using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Wallet;

/// <summary>
/// "request_coin_test": the test payment page the app opens in its web view. It takes no money: Pay
/// credits the amount as special coins, once per order id; Cancel closes the order without coins.
/// </summary>
public sealed class PaymentPage : IApiModule
{
    const string Name = "request_coin_test";

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(ApiRoutes.PathOf(Name), async (HttpContext http) =>
        {
            if (!Enabled(http)) return Page(http, 404, "Test payments are off", "<p>This server takes payments another way.</p>");
            var q = http.Request.Query;
            var check = await CheckAsync(http, One(q["user_id"]), One(q["cc"]), One(q["mobile"]));
            var name = One(q["name"]) ?? "";
            if (check.Error is not null) return Page(http, 400, "Payment not possible", $"<p class=\"bad\">{E(check.Error)}</p>");
            var order = check.Order!.Value;
            var existing = await http.RequestServices.GetRequiredService<Purchases>().FindAsync(order.Text, http.RequestAborted);
            if (existing is not null) return Page(http, 200, "Order already closed", Done(existing.Status == PurchaseStatus.Paid
                ? "This order was already paid. Nothing more is charged or credited." : "This order was cancelled."));
            var body = new StringBuilder();
            body.Append("<p class=\"test\">TEST PAYMENT: no money is taken. Pay adds the coins to the account at once.</p>");
            body.Append("<table>");
            body.Append($"<tr><th>Coins</th><td id=\"amount\">{E(check.Amount.ToString(CultureInfo.InvariantCulture))}</td></tr>");
            body.Append($"<tr><th>Name</th><td id=\"name\">{E(name)}</td></tr>");
            body.Append($"<tr><th>Mobile</th><td id=\"mobile\">{E(order.Mobile)}</td></tr>");
            body.Append($"<tr><th>Order</th><td id=\"order\">{E(order.Text)}</td></tr>");
            body.Append("</table>");
            body.Append($"<form method=\"post\" action=\"{E(ApiRoutes.PathOf(Name))}\">");
            body.Append($"<input type=\"hidden\" name=\"user_id\" value=\"{E(order.Text)}\">");
            body.Append($"<input type=\"hidden\" name=\"cc\" value=\"{E(check.Amount.ToString(CultureInfo.InvariantCulture))}\">");
            body.Append($"<input type=\"hidden\" name=\"mobile\" value=\"{E(order.Mobile)}\">");
            body.Append("<button type=\"submit\" name=\"action\" value=\"pay\" id=\"pay\">Pay</button> ");
            body.Append("<button type=\"submit\" name=\"action\" value=\"cancel\" id=\"cancel\" class=\"secondary\">Cancel</button>");
            body.Append("</form>");
            return Page(http, 200, "Buy coins", body.ToString());
        });

        app.MapPost(ApiRoutes.PathOf(Name), async (HttpContext http) =>
        {
            if (!Enabled(http)) return Page(http, 404, "Test payments are off", "<p>This server takes payments another way.</p>");
            if (!http.Request.HasFormContentType || http.Request.ContentLength > 4096)
                return Page(http, 400, "Payment not possible", "<p class=\"bad\">The payment form was not sent.</p>");
            var form = await http.Request.ReadFormAsync(http.RequestAborted);
            var check = await CheckAsync(http, One(form["user_id"]), One(form["cc"]), One(form["mobile"]));
            if (check.Error is not null) return Page(http, 400, "Payment not possible", $"<p class=\"bad\">{E(check.Error)}</p>");
            var pay = One(form["action"]) switch { "pay" => true, "cancel" => false, _ => (bool?)null };
            if (pay is null) return Page(http, 400, "Payment not possible", "<p class=\"bad\">Choose Pay or Cancel.</p>");
            var outcome = await http.RequestServices.GetRequiredService<Purchases>()
                .SettleAsync(check.User!.Id, check.Order!.Value, check.Amount, pay.Value, http.RequestAborted);
            return outcome switch
            {
                PayOutcome.Paid => Page(http, 200, "Payment successful",
                    Done($"{check.Amount.ToString(CultureInfo.InvariantCulture)} coins were added to your account.")),
                PayOutcome.Cancelled => Page(http, 200, "Payment cancelled", Done("Nothing was charged and no coins were added.")),
                PayOutcome.AlreadyPaid => Page(http, 200, "Order already closed", Done("This order was already paid. Nothing more is charged or credited.")),
                PayOutcome.AlreadyCancelled => Page(http, 200, "Order already closed", Done("This order was cancelled.")),
                _ => Page(http, 400, "Payment not possible", "<p class=\"bad\">The payment could not be made. Please try again.</p>"),
            };
        }).DisableAntiforgery();
    }

    sealed record Check(string? Error, OrderId? Order = null, long Amount = 0, User? User = null);

    static async Task<Check> CheckAsync(HttpContext http, string? orderText, string? amountText, string? mobile)
    {
        var order = OrderId.Parse(orderText);
        if (order is null) return new("This payment link is not valid.");
        if (mobile is not null && mobile != order.Value.Mobile) return new("This payment link is not valid.");
        var user = await http.RequestServices.GetRequiredService<AccountService>().FindByMobileAsync(order.Value.Mobile, http.RequestAborted);
        if (user is null || user.Blocked) return new("No account has this mobile number.");
        var settings = await http.RequestServices.GetRequiredService<WalletSettings>().GetAsync(http.RequestAborted);
        var max = http.RequestServices.GetRequiredService<IOptions<WalletOptions>>().Value.MaxPurchase;
        if (WalletEndpoints.Whole(amountText) is not { } amount || amount <= 0) return new("The amount must be a whole number of coins.");
        if (amount < settings.MinPurchase) return new($"The smallest purchase is {settings.MinPurchase} coins.");
        if (amount > max) return new($"The largest purchase is {max} coins.");
        return new(null, order, amount, user);
    }

    static bool Enabled(HttpContext http)
    {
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

    static string? One(Microsoft.Extensions.Primitives.StringValues v) => v.Count == 1 ? v[0] : null;

    static string E(string s) => HtmlEncoder.Default.Encode(s);

    static string Done(string message) =>
        $"<p class=\"ok\" id=\"result\">{E(message)}</p><p>Close this page to return to the game.</p>";

    static IResult Page(HttpContext http, int status, string title, string body)
    {
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["X-Content-Type-Options"] = "nosniff";
        http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        var html = $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{E(title)}} - Kavro Ludo</title>
            <style>
            body{font-family:system-ui,sans-serif;background:#f4f6fb;color:#1d2333;margin:0;padding:24px}
            main{max-width:420px;margin:0 auto;background:#fff;border-radius:16px;padding:24px;box-shadow:0 4px 18px #0002}
            h1{font-size:1.4em;margin-top:0}.test{background:#fff4d6;border:1px solid #e8c15a;padding:10px;border-radius:8px;font-weight:600}
            table{width:100%;border-collapse:collapse;margin:16px 0}th{text-align:left;color:#5b6478;font-weight:500}td,th{padding:6px 0}
            button{font-size:1.1em;padding:12px 28px;border:0;border-radius:24px;background:#2b7cff;color:#fff;cursor:pointer}
            button.secondary{background:#e3e7f0;color:#1d2333}.ok{color:#17803d;font-weight:600}.bad{color:#b3261e;font-weight:600}
            </style></head>
            <body><main><h1>{{E(title)}}</h1>{{body}}</main></body></html>
            """;
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }
}
