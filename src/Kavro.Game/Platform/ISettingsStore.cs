namespace Kavro.Game.Platform;

/// <summary>The stored settings with the one operation the key-value view lacks: forget everything.</summary>
public interface ISettingsStore : IKeyValueStore
{
    /// <summary>Removes every key (and, for the app's own store, the stored password).</summary>
    void DeleteAll();
}
