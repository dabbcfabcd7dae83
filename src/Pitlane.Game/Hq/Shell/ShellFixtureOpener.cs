using Pitlane.Engine;
using Pitlane.Game.DevTools;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// Opens what a fixture's scene values ask for once the headquarters is up ("open": "options",
/// or "popup" with "popup" naming the template; "panel": a page number; "language": a language
/// code; "tab": a tab of the bottom bar to press), so a screen of the shell
/// can be opened alone for its picture.
/// </summary>
public sealed class ShellFixtureOpener : Component
{
    private int m_frames;

    protected override void Update()
    {
        // The rest of the headquarters (the 3D view) loads after this scene: wait for it.
        if (++m_frames < 3 || (FixtureScene.Parameters is null && Shop.ShopScenes.Requested is null) || Objects.FindFirst<Foundation.ChangeScene>() is { isLoading: true })
        {
            return;
        }

        Enabled = false;
        var ui = UIService.Instance;
        if (FixtureScene.GetString("language") is { } language && Engine.Localisation.Localiser.Current.SetLanguage(language))
        {
            ui?.UpdateTopPanelUser();
            Player.UserService.Instance.UpdateCurrency();
        }

        if (FixtureScene.GetString("tab") is { } tab && BottomTab.All.FirstOrDefault(t => t.Name == tab) is { } pressed)
        {
            BottomPanelController.Instance?.Press(pressed);
        }

        if (FixtureScene.GetInt("panel") is { } panel)
        {
            ui?.GoToPanel(panel);
        }

        Shop.ShopScenes.Open(Shop.ShopScenes.Requested);
        switch (FixtureScene.GetString("open"))
        {
            case "options":
                ui?.ShowOptionsMenu(true);
                break;
            case "console":
                DevTools.DeveloperConsole.Ensure().Open(true);
                break;
            case "pack":
                SceneObject.AddComponent<Packs.PackBench>();
                break;
            case Alliance.AllianceBench.OpenValue:
                SceneObject.AddComponent<Alliance.AllianceBench>();
                break;
            case Onboarding.OnboardingBench.OpenValue:
                SceneObject.AddComponent<Onboarding.OnboardingBench>();
                break;
            case "popup" when FixtureScene.GetString("popup") is { } name:
                // Only the popup asked for shows, whatever the day opened first (the calendar).
                PopupController.Ensure().ClosePopup();
                PopupController.Ensure().OpenPanel(name, true, true, true);
                break;
        }
    }
}
