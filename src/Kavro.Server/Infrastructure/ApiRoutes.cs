using Microsoft.AspNetCore.Http.Features;

namespace Kavro.Server.Infrastructure;

public static class ApiRoutes
{
    /// <summary>The API base path, with its trailing slash.</summary>
    public const string Base = "/" + ApiPaths.Base;

    /// <summary>The path of an endpoint: <c>/new_ludo_kavro/application/{name}.php</c>.</summary>
    public static string PathOf(string name) => "/" + ApiPaths.Base + ApiPaths.Of(name);

    /// <summary>The largest request body any API call may have.</summary>
    public const long MaxBody = 32 * 1024;

    /// <summary>
    /// Maps <c>application/{name}.php</c> for GET and POST. The handler reads bounded fields from the
    /// <see cref="ApiRequest"/> and returns its answer; a bad form, an oversized body or any fault
    /// answers <paramref name="refusal"/>, and a fault of the store answers 503 with Retry-After (never a 500, never a stack trace).
    /// </summary>
    public static IEndpointConventionBuilder MapApi(this IEndpointRouteBuilder app, string name, Answer refusal,
        Func<ApiRequest, Task<Answer>> handler) => Map(app, PathOf(name), name, refusal, handler);

    /// <summary>
    /// One feature's endpoints: a route group under the API base, tagged with the feature's name. Its
    /// <c>MapApi</c> handlers take the services they use as parameters after the request.
    /// </summary>
    public static RouteGroupBuilder MapApiGroup(this IEndpointRouteBuilder app, string feature) =>
        app.MapGroup(Base.TrimEnd('/')).WithTags(feature);

    /// <summary><see cref="MapApi(IEndpointRouteBuilder, string, Answer, Func{ApiRequest, Task{Answer}})"/> in a feature's group.</summary>
    public static IEndpointConventionBuilder MapApi(this RouteGroupBuilder group, string name, Answer refusal,
        Func<ApiRequest, Task<Answer>> handler) => Map(group, "/" + ApiPaths.Of(name), name, refusal, handler);

    public static IEndpointConventionBuilder MapApi<T1>(this RouteGroupBuilder group, string name, Answer refusal,
        Func<ApiRequest, T1, Task<Answer>> handler) where T1 : notnull =>
        group.MapApi(name, refusal, req => handler(req, req.Get<T1>()));

    public static IEndpointConventionBuilder MapApi<T1, T2>(this RouteGroupBuilder group, string name, Answer refusal,
        Func<ApiRequest, T1, T2, Task<Answer>> handler) where T1 : notnull where T2 : notnull =>
        group.MapApi(name, refusal, req => handler(req, req.Get<T1>(), req.Get<T2>()));

    public static IEndpointConventionBuilder MapApi<T1, T2, T3>(this RouteGroupBuilder group, string name, Answer refusal,
        Func<ApiRequest, T1, T2, T3, Task<Answer>> handler) where T1 : notnull where T2 : notnull where T3 : notnull =>
        group.MapApi(name, refusal, req => handler(req, req.Get<T1>(), req.Get<T2>(), req.Get<T3>()));

    public static IEndpointConventionBuilder MapApi<T1, T2, T3, T4>(this RouteGroupBuilder group, string name, Answer refusal,
        Func<ApiRequest, T1, T2, T3, T4, Task<Answer>> handler) where T1 : notnull where T2 : notnull where T3 : notnull where T4 : notnull =>
        group.MapApi(name, refusal, req => handler(req, req.Get<T1>(), req.Get<T2>(), req.Get<T3>(), req.Get<T4>()));

    static IEndpointConventionBuilder Map(IEndpointRouteBuilder app, string pattern, string name, Answer refusal,
        Func<ApiRequest, Task<Answer>> handler)
    {
        return app.MapMethods(pattern, [HttpMethods.Get, HttpMethods.Post], async (HttpContext context) =>
            {
                var answer = refusal;
                try
                {
                    var size = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
                    if (size is { IsReadOnly: false }) size.MaxRequestBodySize = MaxBody;
                    if (context.Request.ContentLength > MaxBody) CloseAfter(context);
                    else answer = await handler(await ApiRequest.ReadAsync(context));
                }
                catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e) when (StorageFaults.Is(e))
                {
                    // Not the player's fault and not a refusal: the app tries again.
                    Log(context).LogError(e, "{Endpoint} failed: the store is unavailable", name);
                    answer = StorageFaults.Unavailable;
                }
                catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
                {
                    answer = refusal; // malformed or oversized form
                    CloseAfter(context);
                }
                catch (Exception e)
                {
                    // The exception with its stack, and the endpoint's name: never the form, which may hold a password or a code.
                    Log(context).LogError(e, "{Endpoint} failed", name);
                    answer = refusal;
                }
                if (!context.RequestAborted.IsCancellationRequested) await WriteAsync(context, answer);
            })
            .WithMetadata(new Refusal(refusal))
            .DisableAntiforgery();
    }

    /// <summary>The rest of the body is left unread, so the client must not reuse the connection.</summary>
    static void CloseAfter(HttpContext context) => context.Response.Headers.Connection = "close";

    static ILogger Log(HttpContext context) => context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Kavro.Api");

    public static Task WriteAsync(HttpContext context, Answer answer)
    {
        context.Response.StatusCode = answer.StatusCode;
        if (answer.StatusCode == StatusCodes.Status503ServiceUnavailable) StorageFaults.SetRetryAfter(context.Response);
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        // With its length the answer goes out in one piece, not as a chunked body with its closing chunk.
        var bytes = System.Text.Encoding.UTF8.GetBytes(answer.Text);
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
