namespace Kavro.Server.Infrastructure;

/// <summary>
/// A plain-text answer of the form-post API with its HTTP status; the text is written the way the app
/// reads it (<see cref="AnswerText"/>).
/// </summary>
public readonly record struct Answer(string Text, int StatusCode = StatusCodes.Status200OK)
{
    /// <summary>Element [0] of every answer; the app never reads it.</summary>
    public const string Head = AnswerText.Head;

    /// <summary>'*'-split refusal (or "nothing found").</summary>
    public static readonly Answer Refused = new(AnswerText.StarRefused);

    /// <summary>'*'-split answer whose element [1] is the given record.</summary>
    public static Answer Star(params string?[] fields) => new(AnswerText.Record(fields));

    /// <summary>'*'-split list: one row per element [1]..[n].</summary>
    public static Answer Rows(IEnumerable<string?[]> rows) => new(AnswerText.Rows(rows));

    /// <summary>':'-split status answer.</summary>
    public static Answer Colon(string code) => new(AnswerText.Status(code));

    /// <summary>The same refusal text with the "too many requests" status.</summary>
    public Answer TooMany() => this with { StatusCode = StatusCodes.Status429TooManyRequests };

    /// <summary>A value may never carry a separator or a line break into the answer.</summary>
    public static string Clean(string? value) => AnswerText.Clean(value);
}
