using System.Net;
using Microsoft.AspNetCore.Http.Features;

namespace Kavro.Server.Infrastructure;

/// <summary>One API call: its form fields (bounded), the caller's address and the services.</summary>
public sealed class ApiRequest(HttpContext context, IFormCollection form)
{
    public HttpContext Context { get; } = context;
    public IServiceProvider Services => Context.RequestServices;
    public CancellationToken Aborted => Context.RequestAborted;
    public IPAddress? ClientAddress => Context.Connection.RemoteIpAddress;
    public bool FromLoopback => ClientAddress is { } a && IPAddress.IsLoopback(a);

    public T Get<T>() where T : notnull => Services.GetRequiredService<T>();

    /// <summary>
    /// The field's text, or null when it is missing, empty, longer than <paramref name="maxLength"/>,
    /// sent twice, or carries a control character (line breaks only when <paramref name="multiline"/>).
    /// Nothing is trimmed: a password keeps its blanks.
    /// </summary>
    public string? Field(string name, int maxLength, bool multiline = false)
    {
        if (!form.TryGetValue(name, out var values) || values.Count != 1) return null;
        var v = values[0];
        if (string.IsNullOrEmpty(v) || v.Length > maxLength) return null;
        foreach (var c in v)
            if (char.IsControl(c) && !(multiline && c is '\n' or '\r' or '\t')) return null;
        return v;
    }

    /// <summary>Like <see cref="Field"/> but an empty or missing field reads as "" (still bounded).</summary>
    public string? OptionalField(string name, int maxLength)
    {
        if (!form.TryGetValue(name, out var values) || values.Count == 0) return "";
        if (values.Count != 1) return null;
        var v = values[0] ?? "";
        if (v.Length == 0) return "";
        return Field(name, maxLength);
    }

    /// <summary>A decimal integer field within [min, max], or null.</summary>
    public long? Number(string name, long min = long.MinValue, long max = long.MaxValue)
    {
        var s = Field(name, 20);
        if (s is null || !long.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var n)) return null;
        return n < min || n > max ? null : n;
    }

    internal static async Task<ApiRequest> ReadAsync(HttpContext context)
    {
        IFormCollection form = FormCollection.Empty;
        if (HttpMethods.IsPost(context.Request.Method) && context.Request.HasFormContentType)
            form = await context.Request.ReadFormAsync(Limits, context.RequestAborted);
        return new ApiRequest(context, form);
    }

    /// <summary>The API's forms are a handful of short fields.</summary>
    static readonly FormOptions Limits = new()
    {
        ValueCountLimit = 32,
        KeyLengthLimit = 64,
        ValueLengthLimit = 8 * 1024,
        MultipartBodyLengthLimit = 32 * 1024,
        MultipartHeadersLengthLimit = 4 * 1024,
        BufferBody = false,
    };
}
