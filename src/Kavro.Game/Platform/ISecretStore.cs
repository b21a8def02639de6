namespace Kavro.Game.Platform;

/// <summary>Protected storage for secrets (the password): never the plain settings file.</summary>
public interface ISecretStore
{
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    void DeleteAll();
}
