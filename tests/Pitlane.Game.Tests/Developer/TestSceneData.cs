using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Developer;

/// <summary>What the developer test scenes read: the shipped circuits, the backend's game data and the harness file in an engine's data folder.</summary>
internal static class TestSceneData
{
    public static CircuitVO[] Circuits() => CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json"));

    public static string GameDataPath => RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json");

    public static void ShipHarnessFile(EngineScope engine) =>
        File.Copy(RaceFlowFixture.Repository("data", "DebugPhysics.json"), Path.Combine(engine.DataFolder, "DebugPhysics.json"));
}
