using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>The colour of a car's place box in the top view: the player's colour, red for the rival outside daily races, else white.</summary>
public sealed class CarPositionInfo : Component
{
    public Color PlayerColor = Palette.Secondary;
    public Image? posImage;
    public Color baseColor = Color.White;

    public static Color ColourOf(bool player, bool opponent, bool isDaily, Color playerColor) =>
        player ? playerColor : !opponent || isDaily ? Color.White : Palette.Danger;

    public void Init(bool player, bool opponent, bool isDaily)
    {
        baseColor = ColourOf(player, opponent, isDaily, PlayerColor);
        if (posImage is not null)
        {
            posImage.Color = baseColor;
        }
    }
}
