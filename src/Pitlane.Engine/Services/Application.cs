namespace Pitlane.Engine;

/// <summary>Facts about the application and device, and application-wide requests, for game code.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.RequireCurrent();

    public static string Version => Runtime.Device.Version;

    public static string Platform => Runtime.Device.Platform;

    public static int SystemMemoryMb => Runtime.Device.SystemMemoryMb;

    public static SystemLanguage SystemLanguage => Runtime.Device.SystemLanguage;

    /// <summary>The folder for the game's own JSON files; created on first use.</summary>
    public static string PersistentDataPath => Runtime.PersistentDataPath;

    /// <summary>The shipped read-only files.</summary>
    public static string DataPath => Runtime.Options.Paths.DataPath;

    public static bool IsFocused => Runtime.Application.IsFocused;

    public static bool IsPaused => Runtime.Application.IsPaused;

    public static bool IsQuitting => Runtime.Application.IsQuitting;

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => Runtime.Application.RequestQuit();

    public static int TargetFrameRate
    {
        get => Runtime.Application.TargetFrameRate;
        set => Runtime.Application.TargetFrameRate = value;
    }

    public static int QualityLevel
    {
        get => Runtime.Application.QualityLevel;
        set => Runtime.Application.QualityLevel = value;
    }

    public static IReadOnlyList<string> QualityNames => Runtime.Application.QualityNames;

    /// <summary>Whether the screen may dim while the game runs; desktops ignore it.</summary>
    public static bool KeepScreenAwake { get; set; }

    public static NetworkReachability InternetReachability => (Runtime.Options.Reachability ?? SystemPlatform.Reachability)();

    /// <summary>
    /// Opens a web page or mail link in the desktop's handler. Only absolute http, https and mailto
    /// links are opened, so text from outside can never start a program; anything else is refused
    /// with a warning.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Refused to open \"{url}\": only http, https and mailto links are opened.");
            return false;
        }
        return (Runtime.Options.UrlOpener ?? SystemPlatform.OpenUrl)(uri);
    }

    public static void IncreaseQualityLevel() => Runtime.Application.QualityLevel++;

    public static void DecreaseQualityLevel() => Runtime.Application.QualityLevel--;
}
