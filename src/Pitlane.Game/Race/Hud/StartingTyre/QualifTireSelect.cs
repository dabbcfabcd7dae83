/*
 * Keeps the two offered compounds and the player's two drivers in step with the widgets that show
 * them. The owner fills the drivers with InitDrivers and each row with SetUpperTires and
 * SetBottomTires, which write the same compound to both columns through Row. The four buttons talk
 * to each other and to the panel by events on the shared EventService, so Destroy has to be called
 * to take them off it. The getters read the offered rows back for other views.
 */
using System.Globalization;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The drivers and the four tyre buttons of the starting-tyre panel: the left column is the
/// player's first car, the right column the second; the upper row offers the first compound of
/// the race's weather, the bottom row the second.
/// </summary>
public sealed class QualifTireSelect : ITireRowSource
{
    private readonly RaceModel m_raceModel;
    private readonly PlayerModel? m_playerModel;

    public QualifTireSelect(RaceModel raceModel, EventService events, PlayerModel? playerModel, Action<string, float>? playSound)
    {
        m_raceModel = raceModel;
        m_playerModel = playerModel;
        // The number is the car's slot and the flag the starting look: both upper buttons begin on
        // and both bottom ones off, which leaves one button on per column.
        upperLeftButton = new TireSelectButton(events, 0, true, playSound);
        upperRightButton = new TireSelectButton(events, 1, true, playSound);
        bottomLeftButton = new TireSelectButton(events, 0, false, playSound);
        bottomRightButton = new TireSelectButton(events, 1, false, playSound);
    }

    /// <summary>
    /// These arrays are indexed by the car's slot, 0 for the first and 1 for the second; an entry
    /// without a widget stays null and is passed over when the face is set.
    /// </summary>
    public Label?[] driverGridPos = new Label?[2];
    public Label?[] driverShortName = new Label?[2];
    public Label?[] driverName = new Label?[2];
    public Image?[] driverImage = new Image?[2];
    public Image? upperLeftImage, upperRightImage, bottomLeftImage, bottomRightImage;
    public Label? upperLeftName, upperLeftGrip, upperLeftLaps, upperRightName, upperRightGrip, upperRightLaps;
    public Label? bottomLeftName, bottomLeftGrip, bottomLeftLaps, bottomRightName, bottomRightGrip, bottomRightLaps;
    public readonly TireSelectButton upperLeftButton;
    public readonly TireSelectButton upperRightButton;
    public readonly TireSelectButton bottomLeftButton;
    public readonly TireSelectButton bottomRightButton;

    /// <summary>
    /// Kept apart from the images so that GetTireSprite answers even when no image is attached; the
    /// first two sprites stand until the rows are set.
    /// </summary>
    private string m_upperSprite = TireRows.tyreSprites[0];
    private string m_bottomSprite = TireRows.tyreSprites[1];

    /// <summary>Each slot of the player's cars: grid place, short name, name and face.</summary>
    public void InitDrivers()
    {
        // Without participants, a player id or the player's own entry, the widgets keep what they
        // showed.
        if (m_raceModel.Participants.Count == 0 || m_playerModel?.Id is not { } id || !m_raceModel.Participants.TryGetValue(id, out var player))
        {
            return;
        }

        // Positions and Drivers are read in parallel by slot, and the loop also stops at the two
        // slots the panel has.
        for (var i = 0; i < player.Positions.Count && i < driverGridPos.Length; i++)
        {
            // A slot whose driver is missing from the list or the table is left as it was, and the
            // next one is still tried.
            if (i >= player.Drivers.Count || m_raceModel.Tables?.DriverModel is not { } drivers || !drivers.Exists(player.Drivers[i].DriverId))
            {
                continue;
            }

            var driver = drivers.Get(player.Drivers[i].DriverId);
            // Positions count from zero, so a stored 0 is shown as grid place 1.
            HudText.Write(driverGridPos[i], (player.Positions[i] + 1).ToString(CultureInfo.InvariantCulture));
            HudText.Write(driverShortName[i], driver.ShortName ?? "");
            HudText.Write(driverName[i], driver.Name ?? "");
            if (driverImage[i] is { } face)
            {
                face.SpritePath = DriverFaces.PathOf(driver.Id);
            }
        }
    }

    public void SetUpperTires(string sprite, string name, string grip, string laps, TireType type)
    {
        m_upperSprite = sprite;
        Row(upperLeftImage, upperLeftName, upperLeftGrip, upperLeftLaps, upperLeftButton, sprite, name, grip, laps, type);
        Row(upperRightImage, upperRightName, upperRightGrip, upperRightLaps, upperRightButton, sprite, name, grip, laps, type);
    }

    public void SetBottomTires(string sprite, string name, string grip, string laps, TireType type)
    {
        m_bottomSprite = sprite;
        Row(bottomLeftImage, bottomLeftName, bottomLeftGrip, bottomLeftLaps, bottomLeftButton, sprite, name, grip, laps, type);
        Row(bottomRightImage, bottomRightName, bottomRightGrip, bottomRightLaps, bottomRightButton, sprite, name, grip, laps, type);
    }

    /// <summary>Each car's default is the first compound offered.</summary>
    public void SelectDefault()
    {
        // Call this after SetUpperTires: each button announces the type it holds at that moment,
        // which is Soft until a row has been set.
        upperLeftButton.SelectDefault();
        upperRightButton.SelectDefault();
    }

    public string GetTireSprite(bool isUpperTire) => isUpperTire ? m_upperSprite : m_bottomSprite;

    /// <summary>
    /// Both columns carry the same texts, so the left one answers for the row; a missing label
    /// gives an empty string.
    /// </summary>
    public string GetTireType(bool isUpperTire) => (isUpperTire ? upperLeftName : bottomLeftName)?.Text ?? "";

    public string GetTireGrip(bool isUpperTire) => (isUpperTire ? upperLeftGrip : bottomLeftGrip)?.Text ?? "";

    public string GetTireLaps(bool isUpperTire) => (isUpperTire ? upperLeftLaps : bottomLeftLaps)?.Text ?? "";

    public void Destroy()
    {
        upperLeftButton.Destroy();
        upperRightButton.Destroy();
        bottomLeftButton.Destroy();
        bottomRightButton.Destroy();
    }

    private static void Row(Image? image, Label? nameText, Label? gripText, Label? lapsText, TireSelectButton button, string sprite, string name, string grip, string laps, TireType type)
    {
        if (image is not null)
        {
            image.SpritePath = sprite;
        }

        HudText.Write(nameText, name);
        HudText.Write(gripText, grip);
        HudText.Write(lapsText, laps);
        // The type is what a click announces and what a button compares with an announced choice.
        // The two rows therefore need different types: with Soft above and Medium below, choosing
        // Medium turns the upper button off, while equal types would leave both on.
        button.type = type;
    }
}
