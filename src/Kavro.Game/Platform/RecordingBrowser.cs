namespace Kavro.Game.Platform;

/// <summary>For hosts without a browser or clipboard (tests): remembers what was asked.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> Opened = new();
    /// <summary>False stands for a machine where no browser opens.</summary>
    public bool Works { get; set; } = true;
    public void Open(string url) => Opened.Add(url);

    public Task<bool> TryOpen(string url)
    {
        Open(url);
        return Task.FromResult(Works);
    }
}
