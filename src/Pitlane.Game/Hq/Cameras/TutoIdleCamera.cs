using Pitlane.Engine;

namespace Pitlane.Game.Hq.Cameras;

/// <summary>
/// The tutorial's idle camera: going idle does not fly a path but opens the tutorial's race start
/// menu 6 s later, at most one of them.
/// </summary>
public sealed class TutoIdleCamera : IdleCameraPathing
{
    public const float MenuDelay = 6f;

    /// <summary>The analytics' remote variant name; the main-menu variant opens the first template.</summary>
    public static string tutorialID = string.Empty;

    public const string MainMenuVariant = "MainMenu";

    public Func<SceneObject?>? tutorialRaceStartMenu;
    public Func<SceneObject?>? altTutorialRaceStartMenu;

    private float _menuTimer = -1f;

    /// <summary>The menu opened, if any.</summary>
    public SceneObject? Menu { get; private set; }

    public override void StartIdle()
    {
        autoIdle = false;
        if (_menuTimer < 0f && Menu is null)
        {
            _menuTimer = MenuDelay;
        }
    }

    public override void StartNextPath()
    {
    }

    public void OpenTutoMenu()
    {
        Log.Warning("Tutorial ID : " + tutorialID);
        if (Menu is not null && Objects.IsAlive(Menu))
        {
            return;
        }

        Menu = tutorialID == MainMenuVariant ? tutorialRaceStartMenu?.Invoke() : altTutorialRaceStartMenu?.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        if (_menuTimer >= 0f)
        {
            _menuTimer -= Time.DeltaTime;
            if (_menuTimer < 0f)
            {
                OpenTutoMenu();
            }
        }
    }
}
