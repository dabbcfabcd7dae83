namespace Pitlane.Game.Backend;

/// <summary>
/// What the boot sequence and the idle restart lean on beyond the backend services: the backend
/// connection's availability, reset and pushes, and the game's own pages. The start-up code points
/// them at the real backend client; tests at fakes.
/// </summary>
public static class BootServices
{
    public static IBootConnection Connection { get; set; } = new FixedBootConnection(false);

    /// <summary>Closes whatever popup is open.</summary>
    public static Action CloseOpenPopup { get; set; } = () => { };

    /// <summary>Settings keys of the addresses of the privacy policy and terms-of-service pages.</summary>
    public const string PrivacyPolicyKey = "PrivacyPolicyAddress";

    public const string TermsOfServiceKey = "TermsOfServiceAddress";

    /// <summary>The game's own addresses of those pages, used until the settings give others.</summary>
    public static string PrivacyPolicyUrl { get; set; } = "https://pitlane.example/privacy";

    public static string TermsOfServiceUrl { get; set; } = "https://pitlane.example/terms";

    /// <summary>What the start-up had to repair before the boot (a damaged save set aside), shown on the first screen.</summary>
    public static List<string> Notices { get; } = [];

    public static void Reset()
    {
        Connection = new FixedBootConnection(false);
        CloseOpenPopup = () => { };
        Notices.Clear();
    }
}
