namespace Pitlane.Game.Player;

/// <summary>One stored race result of the player's two cars on a circuit.</summary>
public sealed class RaceResults
{
    public int IDCircuit { get; set; }

    public int IDCar1 { get; set; }

    public int Pos1 { get; set; }

    public int Points1 { get; set; }

    public float TimeRaced1 { get; set; }

    public int IDCar2 { get; set; }

    public int Pos2 { get; set; }

    public int Points2 { get; set; }

    public float TimeRaced2 { get; set; }
}
