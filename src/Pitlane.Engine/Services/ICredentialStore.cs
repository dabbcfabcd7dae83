namespace Pitlane.Engine;

/// <summary>Account tokens and similar secrets. Implementations never log values.</summary>
public interface ICredentialStore
{
    string? Get(string key);

    void Set(string key, string value);

    bool Delete(string key);
}
