using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The game's hand-tuned presentation and tuning constants that the backend does not deliver:
/// colour tables, the scale that turns card stats into car physics, and fixed lookup tables.
/// The scene that carries the service sets the values; the code supplies only a few defaults.
/// </summary>
public partial class Configuration : Singleton<Configuration>
{
    public int raceDuration;
    public bool isTutorial;
    public bool unlockAllRaces;
    public int driverLimit;
    public int carLimit;
    public List<BuildingColors> buildingColors = new(10);

    /// <summary>Sprite paths of the blueprint card visuals.</summary>
    public string? blueprintBackground;
    public string? blueprintImage;

    public List<RarityColor> rarityColors = new(3);

    // The stat scale: a card stat runs from baseStat to maxStat, and each physical value from its
    // base to its max over that range. maxStat must exceed baseStat and each max differ from its
    // base, since the race hand-over divides by both differences. The values are the backend's
    // "Configuration.json": fitted so that every car card at its own stats gives about the torque,
    // braking and drag its car row carries, the figures the circuits' pace was tuned to.
    public float baseStat;
    public float maxStat = 100f;
    public float baseTorque = 827f;
    public float maxTorque = 964f;
    public float baseBrake = 663f;
    public float maxBrake = 1293f;
    public float baseAeroDrag = 1.46f;
    public float maxAeroDrag = 2.71f;
    public float reliabilityCoef = 1f;
    public Color noUpgradeColor;
    public Color upgradableColor;

    /// <summary>The paint palette; its length bounds generated opponents' colour ids and the garage's choices.</summary>
    public Color[] carPaintColors = [.. Pitlane.Engine.Art.Palette.CarPaint];

    /// <summary>Colour per tyre compound, indexed by tyre id − 1.</summary>
    public Color[] tireColors = [];

    public static int RaceDuration { get => Instance.raceDuration; set => Instance.raceDuration = value; }

    public static bool IsTutorial { get => Instance.isTutorial; set => Instance.isTutorial = value; }

    public static bool UnlockAllRaces { get => Instance.unlockAllRaces; set => Instance.unlockAllRaces = value; }

    public static int DriverLimit { get => Instance.driverLimit; set => Instance.driverLimit = value; }

    public static int CarLimit { get => Instance.carLimit; set => Instance.carLimit = value; }

    public static float BaseStat { get => Instance.baseStat; set => Instance.baseStat = value; }

    public static float MaxStat { get => Instance.maxStat; set => Instance.maxStat = value; }

    public static float BaseTorque { get => Instance.baseTorque; set => Instance.baseTorque = value; }

    public static float MaxTorque { get => Instance.maxTorque; set => Instance.maxTorque = value; }

    public static float BaseBrake { get => Instance.baseBrake; set => Instance.baseBrake = value; }

    public static float MaxBrake { get => Instance.maxBrake; set => Instance.maxBrake = value; }

    public static float BaseAeroDrag { get => Instance.baseAeroDrag; set => Instance.baseAeroDrag = value; }

    public static float MaxAeroDrag { get => Instance.maxAeroDrag; set => Instance.maxAeroDrag = value; }

    public static float ReliabilityCoef { get => Instance.reliabilityCoef; set => Instance.reliabilityCoef = value; }

    public static string? BlueprintBackground => Instance.blueprintBackground;

    public static string? BlueprintImage => Instance.blueprintImage;

    public static Color NoUpgradeColor => Instance.noUpgradeColor;

    public static Color UpgradableColor => Instance.upgradableColor;

    /// <summary>The colours of a building type; one white colour, with a warning, when it has none.</summary>
    public static Color[] GetBuildingColors(BuildingType bType)
    {
        foreach (var entry in Instance.buildingColors)
        {
            if (entry.buildingType == bType)
            {
                return entry.buildingColor;
            }
        }

        Log.Warning("BuildingType " + bType + " not found in Instance.buildingColors");
        return [Color.White];
    }

    /// <summary>The colour of a card rarity; white when it has none.</summary>
    public static Color GetRarityColor(CardRarity rarity)
    {
        foreach (var entry in Instance.rarityColors)
        {
            if (entry.rarity == rarity)
            {
                return entry.color;
            }
        }

        return Color.White;
    }
}
