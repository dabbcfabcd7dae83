using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The tyre rows the HUD shows by compound (index = tyre type - 1): picture, name, grip and
/// expected-life texts, and colour. The starting-tyre panel and the pit-stop choice read the same rows.
/// </summary>
public static class TireRows
{
    public static readonly string[] tyreSprites = ["Tyres/Soft", "Tyres/Medium", "Tyres/Intermediate", "Tyres/Wet"];

    public static readonly string[] tyreTypesString = ["TireType.Soft", "TireType.Medium", "TireType.Intermediate", "TireType.Wet"];

    public static readonly string[] tyreGripsString = ["RacingUI.HighGrip", "RacingUI.LowGrip", "RacingUI.HighGrip", "RacingUI.LowGrip"];

    public static readonly string[] tyreLapsString = ["RacingUI.LapsSoft", "RacingUI.LapsMedium", "RacingUI.LapsIntermediate", "RacingUI.LapsWet"];

    public static readonly Color[] tyreColors = [Palette.TyreSoft, Palette.TyreMedium, Palette.TyreIntermediate, Palette.TyreWet];

    /// <summary>The row index of a tyre type; out-of-range types read as soft.</summary>
    public static int Row(TireType type) => Math.Clamp((int)type - 1, 0, tyreSprites.Length - 1);

    public static Color ColorOf(int tireId) => tyreColors[Math.Clamp(tireId - 1, 0, tyreColors.Length - 1)];

    /// <summary>The rows of the two compounds a race offers, upper first, as the pit-stop choice reads them.</summary>
    public static ITireRowSource Offered(TireType upper, TireType lower) => new OfferedRows(upper, lower);

    private sealed class OfferedRows(TireType upper, TireType lower) : ITireRowSource
    {
        public string GetTireSprite(bool isUpperTire) => tyreSprites[Row(Pick(isUpperTire))];

        public string GetTireType(bool isUpperTire) => GameTexts.Get(tyreTypesString[Row(Pick(isUpperTire))], Pick(isUpperTire).ToString());

        public string GetTireGrip(bool isUpperTire) => GameTexts.Get(tyreGripsString[Row(Pick(isUpperTire))], "");

        public string GetTireLaps(bool isUpperTire) => GameTexts.Get(tyreLapsString[Row(Pick(isUpperTire))], "");

        private TireType Pick(bool isUpperTire) => isUpperTire ? upper : lower;
    }
}
