namespace Kavro.Game.Platform;

/// <summary>Pictures fetched from the web, handed to the host under names of their own.</summary>
public sealed class DownloadedPictures
{
    public const string Prefix = "download:";
    private readonly Dictionary<string, byte[]> _data = new();
    private int _next;

    /// <summary>The host draws these pictures (PNG or JPEG bytes); until it says so, notices stay text.</summary>
    public bool Shown { get; set; }

    /// <summary>Keeps the bytes and returns the picture name to put in a <c>Picture.Image</c>.</summary>
    public string Add(byte[] data)
    {
        lock (_data)
        {
            var name = Prefix + (++_next);
            _data[name] = data;
            return name;
        }
    }

    public byte[]? Get(string name)
    {
        lock (_data) return _data.GetValueOrDefault(name);
    }
}
