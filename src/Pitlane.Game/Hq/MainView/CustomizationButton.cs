using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// The small round button floating over the central car of the main view: its press opens the car
/// customization screen; it hides itself after a while without interaction.
/// </summary>
public sealed class CustomizationButton : Component
{
    public float idleTime;

    public float m_secondsBeforeDeactivation = 20f;

    public Button? button;

    public WorldFollower? follower;

    /// <summary>What the press opens (the customization screen).</summary>
    public Action? Open { get; set; }

    public float IdleTime
    {
        get => idleTime;
        set => idleTime = value;
    }

    public bool IsShown => SceneObject.ActiveSelf;

    public void OpenCustomization()
    {
        DeactivateButton();
        Open?.Invoke();
    }

    public void ActivateButton()
    {
        idleTime = 0f;
        SceneObject.SetActive(true);
    }

    public void DeactivateButton() => SceneObject.SetActive(false);

    protected override void Update()
    {
        // Its canvas draws above the other pages and the race choice; the pencil belongs to the home
        // view, which a popup takes away by switching its camera off.
        if (Progression.Tracks.ProgressionManager.HomeCovered() || Engine.Rendering.Camera.Main is null)
        {
            DeactivateButton();
            return;
        }

        idleTime += Time.DeltaTime;
        if (idleTime > m_secondsBeforeDeactivation)
        {
            DeactivateButton();
            idleTime = 0f;
        }
    }
}
