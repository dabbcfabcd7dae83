using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>The card laid over a car's block of the drivers panel once the car has finished or dropped out.</summary>
public sealed class CarFinishedPanel : Component
{
    public List<SceneObject> objectsToDeactivate = [];
    public Image? m_driver;
    public Label? m_driverName;
    public Label? m_firstText;
    public Label? m_secondText;

    /// <summary>Whether the card is shown.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>
    /// Shows the card with the driver's face and name; each text is written only when its label
    /// exists and the text is not empty.
    /// </summary>
    public void SetCarFinished(int driverCardId, string driverName, string? firstText, string? secondText)
    {
        foreach (var o in objectsToDeactivate)
        {
            o.SetActive(false);
        }

        SceneObject.SetActive(true);
        if (m_driver is not null)
        {
            m_driver.SpritePath = Hq.Buildings.CrewFaces.Ensure(Engine.Art.SpriteRegistry.Current, driverCardId);
        }

        if (m_driverName is not null)
        {
            m_driverName.Text = driverName;
        }

        if (m_firstText is not null && !string.IsNullOrEmpty(firstText))
        {
            m_firstText.Text = firstText;
        }

        if (m_secondText is not null && !string.IsNullOrEmpty(secondText))
        {
            m_secondText.Text = secondText;
        }
    }
}
