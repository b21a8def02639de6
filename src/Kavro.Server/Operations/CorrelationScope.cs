using System.Collections;

namespace Kavro.Server.Operations;

/// <summary>
/// A request's log scope: its correlation id as the one named value (a JSON log line shows it as
/// <c>CorrelationId</c>), without a dictionary made for every request.
/// </summary>
public sealed class CorrelationScope(string id) : IReadOnlyList<KeyValuePair<string, object?>>
{
    public const string Name = "CorrelationId";

    public string Id { get; } = id;

    public int Count => 1;

    public KeyValuePair<string, object?> this[int index] =>
        index == 0 ? new(Name, Id) : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        yield return this[0];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name + ":" + Id;
}
