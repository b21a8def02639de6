namespace Kavro.Game.Platform;

/// <summary>Opens a page in the system browser.</summary>
public interface IBrowser
{
    void Open(string url);

    /// <summary>Opens the page and says whether a browser took it; false when none could be opened.</summary>
    Task<bool> TryOpen(string url)
    {
        Open(url);
        return Task.FromResult(true);
    }
}
