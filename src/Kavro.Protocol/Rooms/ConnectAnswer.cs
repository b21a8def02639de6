namespace Kavro.Protocol.Rooms;

/// <summary>The answer of connecting: the signed-in player as the service knows them.</summary>
public sealed class ConnectAnswer
{
    public bool Ok { get; set; }
    public string Error { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
}
