namespace Pitlane.Engine;

/// <summary>Static access to the current runtime's credential store.</summary>
public static class Credentials
{
    private static ICredentialStore Store => EngineRuntime.RequireCurrent().Credentials;

    public static string? Get(string key) => Store.Get(key);

    public static void Set(string key, string value) => Store.Set(key, value);

    public static bool Delete(string key) => Store.Delete(key);
}
