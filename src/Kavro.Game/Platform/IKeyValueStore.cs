namespace Kavro.Game.Platform;

/// <summary>The stored settings: texts and integers by key, kept across app runs.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
}
