using System.Diagnostics;

namespace Kavro.Server.Operations;

/// <summary>
/// First in the pipeline: gives each request a correlation id (the proxy's X-Request-Id when it is a plain
/// token, else a new one), puts it in the log scope and the answer's header, logs one line per request
/// (method, path without the query, status, time: never a form value) and counts refusals by reason.
/// </summary>
public static class RequestTracking
{
    public const string Header = "X-Request-Id";
    const string ItemKey = "kavro.correlation";

    public static string? CorrelationOf(HttpContext? context) => context?.Items[ItemKey] as string;

    /// <summary>A correlation id sent by the proxy: letters, digits and dashes only, so nothing else reaches a log line.</summary>
    static bool Plain(string? id) =>
        id is { Length: >= 8 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    public static void UseKavroOperations(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kavro.Requests");
        app.Use(async (context, next) =>
        {
            var sent = context.Request.Headers[Header].ToString();
            // A log's correlation id, not a secret: 64 bits of the shared generator, cheaper than a new Guid on every request.
            var id = Plain(sent) ? sent : Random.Shared.NextInt64().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
            context.Items[ItemKey] = id;
            context.Response.Headers[Header] = id;
            var started = Stopwatch.GetTimestamp();
            using (log.BeginScope(new CorrelationScope(id)))
            {
                try
                {
                    await next(context);
                }
                finally
                {
                    var status = context.Response.StatusCode;
                    if (Reason(status) is { } reason) ServerMetrics.Refused(reason);
                    // The line's values are boxed and formatted only for a log that keeps it (servers under load log warnings only).
                    if (log.IsEnabled(LogLevel.Information))
                        log.LogInformation("{Method} {Path} {Status} {Milliseconds:0.0} ms {CorrelationId}", context.Request.Method,
                            context.Request.Path.Value, status, Stopwatch.GetElapsedTime(started).TotalMilliseconds, id);
                }
            }
        });
    }

    static string? Reason(int status) => status switch
    {
        StatusCodes.Status429TooManyRequests => "too_many",
        StatusCodes.Status503ServiceUnavailable => "unavailable",
        StatusCodes.Status403Forbidden => "forbidden",
        StatusCodes.Status413PayloadTooLarge => "too_large",
        StatusCodes.Status400BadRequest => "bad_request",
        _ => null,
    };
}
