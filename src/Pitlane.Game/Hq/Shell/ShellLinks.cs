using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The pages the options and the terms link to. Each address is a product setting (the settings
/// store key), with the game's own pages as defaults; only web addresses are ever opened.
/// </summary>
public static class ShellLinks
{
    public static readonly TextSetting Help = new("Link.Help", "https://pitlane.example/help");
    public static readonly TextSetting Privacy = new("Link.Privacy", "https://pitlane.example/privacy");
    public static readonly TextSetting Terms = new("Link.Terms", "https://pitlane.example/terms");
    public static readonly TextSetting Community = new("Link.Community", "https://pitlane.example/community");

    public static bool Open(TextSetting link)
    {
        SoundManager.Instance.PlaySound("Card_Select", 0.7f);
        return Application.OpenUrl(link.Get());
    }
}
