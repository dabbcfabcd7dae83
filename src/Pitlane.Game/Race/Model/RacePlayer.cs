using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>One participant of a race: a human, an AI team or an observer, with its cars in car order.</summary>
public sealed class RacePlayer
{
    public string Id = "";
    public int index;
    public string Name = "";
    public PlayerType Type;
    public int Logo;
    public string ProfilePictureID = "";
    public int SkillScore;
    public int League;
    public int LeaguePoints;
    public int Level;
    public List<RacePlayerCar> Cars = [];
    public List<float> QualificationTimes = [];
    public List<int> Positions = [];
    public List<RacePlayerDriver> Drivers = [];
    public List<RacePlayerTire> Tires = [];
    public List<RacePlayerUpgrade> Upgrades = [];
    public List<int> AeroSetups = [];
    public List<int> SuspensionSetups = [];
    public List<int> TireSetups = [];
    public List<TireStrategy> TireStrategy = [];
    public int LiveryItemID;
    public List<int> ColorsID = [0, 0, 0];
    public AiVO AiVO;
    public string Flag = "GB";
}
