namespace Pitlane.Game.Race.Hud;

/// <summary>One human team's standing in the duel between the player and the rival.</summary>
public sealed class TeamInfo
{
    public bool isHuman;
    public bool isPlayer;
    public int firstCarIndex;
    public int secondCarIndex = -1;
    public int firstCarPosition = -1;
    public int secondCarPosition = -1;
    public int globalPosition = -1;
}
