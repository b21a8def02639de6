namespace Kavro.Protocol.Api;

/// <summary>
/// An answer body split as the app reads it: on '*' (or ':'), element [0] ignored, element [1]
/// the outcome or a record whose fields are split on '|'.
/// </summary>
public sealed class ApiAnswer
{
    private readonly string[] _parts;

    private ApiAnswer(string body, char separator)
    {
        Body = body;
        _parts = body.Split(separator);
    }

    public static ApiAnswer Star(string body) => new(body, AnswerText.Star);
    public static ApiAnswer Colon(string body) => new(body, AnswerText.Colon);

    public string Body { get; }
    /// <summary>Elements of the split, [0] included.</summary>
    public int Count => _parts.Length;
    /// <summary>Whether the body carries an element [1] at all.</summary>
    public bool HasOutcome => _parts.Length > 1;
    /// <summary>Element [1] (empty when the body has no separator).</summary>
    public string Outcome => Element(1);
    public string Element(int i) => i < _parts.Length ? _parts[i] : "";
    /// <summary>Element i split on '|'.</summary>
    public string[] Record(int i = 1) => Element(i).Split(AnswerText.Field);
    /// <summary>Element [1] is the refusal "0".</summary>
    public bool IsRefused => Outcome == AnswerText.Refusal;
    /// <summary>Element [1] is there and is not the refusal.</summary>
    public bool IsRecord => HasOutcome && !IsRefused;
    /// <summary>Rows of a list: elements [1]..[n-1], each split on '|'; none when the list is the refusal.</summary>
    public IEnumerable<string[]> Rows()
    {
        if (!IsRecord) yield break;
        for (var i = 1; i < _parts.Length; i++) yield return Record(i);
    }
}
