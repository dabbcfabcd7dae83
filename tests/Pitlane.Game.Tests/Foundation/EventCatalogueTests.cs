/*
 * Holds the game's event classes to a written catalogue, by reflection. The InlineData rows are
 * that catalogue: one test compares their names with the classes found in the game assembly, and
 * the theory they feed compares the payload of the named class with its public members and its
 * widest constructor. Describe and Lower bring both sides to the same text form before they are
 * compared. A last test creates events through their short constructors and checks the values left
 * out. Adding, removing or reshaping an event therefore means changing a row here as well.
 */
using System.Reflection;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class EventCatalogueTests
{
    /// <summary>
    /// The assembly is reached through the event interface, so the search covers the assembly that
    /// declares IGameEvent and not this test assembly.
    /// </summary>
    private static readonly Assembly Game = typeof(IGameEvent).Assembly;

    // The engine's placement handle of a car or camera, whatever the engine calls it.
    private static readonly Type SceneTransform = typeof(OnOutGarage).GetField(nameof(OnOutGarage.carTransform))!.FieldType;

    [Fact]
    public void The_game_has_exactly_the_catalogued_event_classes()
    {
        // IGameEvent is assignable to itself, so IsClass is needed to keep the interface out of
        // the result. An abstract class implementing it would still be counted.
        var found = Game.GetTypes()
            .Where(t => typeof(IGameEvent).IsAssignableFrom(t) && t.IsClass)
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);
        // The names come from the rows of the theory below, so there is no second list to keep in
        // step. Each attribute yields one argument array, whose first element is the class name.
        // GetMethod without flags finds public methods, so the theory has to stay public.
        var catalogued = typeof(EventCatalogueTests).GetMethod(nameof(Each_event_carries_its_payload_in_constructor_order))!
            .GetCustomAttributes<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).Single()[0])
            .Order(StringComparer.Ordinal);

        // Both sides are sorted ordinally, because reflection promises no order of types and the
        // rows may stand in any order.
        Assert.Equal(catalogued, found);
        // The comparison above still passes when a class and its row are added or dropped
        // together. The fixed number makes such a change deliberate: it has to be raised or
        // lowered along with them.
        Assert.Equal(122, found.Count());
    }

    /// <summary>
    /// A row is the class name and its payload as "name:type" entries separated by a comma and a
    /// space, in the order of the constructor's parameters. For OnPlayerPitStopEnter the transform
    /// comes before indexCar, and swapping the two in the row would fail. An empty payload stands
    /// for an event that carries nothing.
    /// </summary>
    [Theory]
    [InlineData("BuildingAdded", "item:Item, source:BuildingSource")]
    [InlineData("BuildingBuilt", "")]
    [InlineData("BuildingLevelUpdated", "buildingType:BuildingType")]
    [InlineData("DailyIncomeCollected", "cashCollected:int")]
    [InlineData("InitiateInventoryPanel", "")]
    [InlineData("InitiateRaceReward", "")]
    [InlineData("OnAIEntityEmergencyPit", "indexCar:int")]
    [InlineData("OnActivitiesLoadFinished", "")]
    [InlineData("OnAllCarsArrived", "")]
    [InlineData("OnAutoRaceButtonDown", "")]
    [InlineData("OnAutoRaceButtonUp", "")]
    [InlineData("OnBoost", "indexCar:int")]
    [InlineData("OnBoostConfirmed", "indexCar:int")]
    [InlineData("OnBoostPossible", "indexCar:int, value:bool")]
    [InlineData("OnBoostPressed", "indexCar:int")]
    [InlineData("OnBottomTabChanged", "tabIndex:int")]
    [InlineData("OnBuildingTapped", "")]
    [InlineData("OnCameraFocus", "indexCar:int, ratioZoom:float, unfocus:bool, waitTimeUnfocus:float")]
    [InlineData("OnCameraUnfocus", "indexCar:int, ratioZoom:float")]
    [InlineData("OnCarArrived", "")]
    [InlineData("OnCarBroken", "indexCar:int, retirementType:RetirementType")]
    [InlineData("OnCarGridCamSelected", "index:int")]
    [InlineData("OnCarOvertaken", "indexCar:int, otherCar:int")]
    [InlineData("OnCarRetired", "indexCar:int, retirementType:RetirementType")]
    [InlineData("OnCarTapped", "")]
    [InlineData("OnCardAcquired", "item:Item, batchAcquisition:bool")]
    [InlineData("OnCardAdded", "item:Item, amount:int")]
    [InlineData("OnCardClicked", "item:AbstractItemController, isInSwapMode:bool")]
    [InlineData("OnCardPlacementDone", "item:Item, PlacementSlot:int, isRemoved:bool")]
    [InlineData("OnCardSimulatorBuilt", "")]
    [InlineData("OnCardToPlaceSelected", "item:Item")]
    [InlineData("OnCardUpgraded", "item:Item")]
    [InlineData("OnDailyReset", "")]
    [InlineData("OnDataBaseBuilt", "")]
    [InlineData("OnDriveModeConfirmed", "indexCar:int, driverState:DriverState")]
    [InlineData("OnEndBoost", "indexCar:int")]
    [InlineData("OnEnteredPitStop", "indexCar:int")]
    [InlineData("OnFadeToBlack", "fadeInTime:float, fadeOutTime:float, waitTime:float")]
    [InlineData("OnFreePracticeFinished", "indexCar:int")]
    [InlineData("OnFreePracticeStateBegin", "")]
    [InlineData("OnGarageEnterTrigger", "indexCar:int, indexGarage:int")]
    [InlineData("OnGarageExitTrigger", "indexCar:int, indexGarage:int, carTransform:SceneTransform")]
    [InlineData("OnGarageWaitTrigger", "indexCar:int, indexGarage:int")]
    [InlineData("OnGaugeFilled", "gaugeSource:Gauge")]
    [InlineData("OnGaveBoost", "indexCar:int, boostCount:int")]
    [InlineData("OnGridSequenceEnded", "")]
    [InlineData("OnHQScenesLoaded", "")]
    [InlineData("OnItemStateChanged", "item:Item")]
    [InlineData("OnLapDone", "indexCar:int, currentLap:int")]
    [InlineData("OnLastMetersReached", "indexCar:int, isMyCar:bool")]
    [InlineData("OnLeaderboardsLoaded", "")]
    [InlineData("OnLeagueUp", "")]
    [InlineData("OnLeftPitStop", "indexCar:int")]
    [InlineData("OnMatchmakingFinished", "")]
    [InlineData("OnMustPitStop", "indexCar:int, tireDistance:float, currentLap:int, indexThreshold:int, needGas:bool")]
    [InlineData("OnMustPitStopAI", "indexCar:int, tireID:int")]
    [InlineData("OnNextButtonConfirmed", "nextStatus:bool")]
    [InlineData("OnNextButtonPressed", "")]
    [InlineData("OnNextFinished", "")]
    [InlineData("OnOpponentsFound", "")]
    [InlineData("OnOutGarage", "carTransform:SceneTransform")]
    [InlineData("OnPitLaneCamExitTrigger", "indexCar:int, carTransform:SceneTransform")]
    [InlineData("OnPitLaneEnterTrigger", "indexCar:int, carTransform:SceneTransform")]
    [InlineData("OnPitLaneExitTrigger", "indexCar:int")]
    [InlineData("OnPitStop", "indexCar:int, tireType:TireType")]
    [InlineData("OnPitStopGarageEnter", "indexCar:int")]
    [InlineData("OnPitStopGarageExit", "indexCar:int")]
    [InlineData("OnPitStopRoadEnter", "indexCar:int")]
    [InlineData("OnPitStopRoadExit", "indexCar:int")]
    [InlineData("OnPitstopPointExit", "indexCar:int")]
    [InlineData("OnPitstopPointPreviousExit", "indexCar:int")]
    [InlineData("OnPitstopPointTrigger", "indexCar:int, indexGarage:int, transform:SceneTransform")]
    [InlineData("OnPlayerCarsRetired", "")]
    [InlineData("OnPlayerGarageExit", "indexCar:int, indexGarage:int, carTransform:SceneTransform")]
    [InlineData("OnPlayerPitStopEnter", "carTransform:SceneTransform, indexCar:int")]
    [InlineData("OnPlayerPitStopExit", "indexCar:int")]
    [InlineData("OnPressedStart", "")]
    [InlineData("OnQualifBegin", "")]
    [InlineData("OnQualifStartDisplay", "")]
    [InlineData("OnQualifTireChanged", "indexCar:int, tireId:int")]
    [InlineData("OnQualifTireSelected", "indexCar:int, tireId:int")]
    [InlineData("OnQualificationFinished", "indexCar:int")]
    [InlineData("OnQualificationPressed", "")]
    [InlineData("OnRaceButtonPressed", "")]
    [InlineData("OnRaceCarTapped", "indexCarTapped:int, camTransform:SceneTransform")]
    [InlineData("OnRaceCarTappedUI", "indexCarTapped:int, carGap:List<float>, camTransform:SceneTransform")]
    [InlineData("OnRaceCountdownFinished", "")]
    [InlineData("OnRaceFinished", "indexCar:int")]
    [InlineData("OnRaceLaunched", "")]
    [InlineData("OnRaceResultPanelDisplay", "")]
    [InlineData("OnRaceStarted", "")]
    [InlineData("OnRacingLightTurningOn", "index:int")]
    [InlineData("OnRacingPositionDifferent", "aiPositions:List<int>, oldPositions:List<int>")]
    [InlineData("OnRacingSceneLoaded", "")]
    [InlineData("OnReachedCarGapSector", "indexCar:int, position:int, carGap:float, previousCarGap:float, carGapTimer:float, indexSector:int")]
    [InlineData("OnSceneLoadedEvent", "")]
    [InlineData("OnSearchingOpponents", "")]
    [InlineData("OnSeasonReset", "")]
    [InlineData("OnServerMessage", "")]
    [InlineData("OnShopLoaded", "")]
    [InlineData("OnSimulationFinished", "indexCar:int")]
    [InlineData("OnSkipQualificationPressed", "")]
    [InlineData("OnSlowMotion", "time:float, targetScale:float, originScale:float")]
    [InlineData("OnSoftCapReset", "")]
    [InlineData("OnStartGrid", "time:float")]
    [InlineData("OnStartGridSwitch", "delay:float")]
    [InlineData("OnStepChanged", "step:int")]
    [InlineData("OnSwitchPitstopLOD", "lodLevel:int")]
    [InlineData("OnSwitchedTireUI", "indexCar:int, tireType:int")]
    [InlineData("OnTargetSwitch", "indexCar:int")]
    [InlineData("OnTargetSwitchUI", "indexCar:int")]
    [InlineData("OnTipsLoaded", "")]
    [InlineData("OnTopView", "value:bool")]
    [InlineData("OnTopViewButton", "value:bool")]
    [InlineData("OnTurnOffGridCam", "")]
    [InlineData("OnTurnOffSceneryCam", "")]
    [InlineData("OnTutoStateLoaded", "newUser:bool")]
    [InlineData("OnTutoUIConfirmation", "")]
    [InlineData("OnVersusScreenOff", "")]
    [InlineData("OnWeatherChanged", "previous:int, current:int")]
    [InlineData("OnWeatherRefresh", "")]
    [InlineData("OnWeeklyReset", "")]
    public void Each_event_carries_its_payload_in_constructor_order(string name, string payload)
    {
        // GetType returns null for a name it cannot find, so a misspelt row or a class moved to
        // another namespace stops at the next assertion.
        var type = Game.GetType("Pitlane.Game.Foundation." + name);
        Assert.NotNull(type);
        Assert.True(type.IsSealed && typeof(IGameEvent).IsAssignableFrom(type));
        // Splitting an empty string would give one empty entry instead of none, so an event
        // without payload gets an empty array explicitly.
        var expected = payload.Length == 0 ? [] : payload.Split(", ");

        // An event may hold its payload in public fields or in properties, so both are gathered.
        // The first letter of a property is lowered to give it the spelling of a parameter: a
        // property IndexCar of type int would read "indexCar:int".
        var members = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name + ":" + Describe(f.FieldType))
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Select(p => char.ToLowerInvariant(p.Name[0]) + p.Name[1..] + ":" + Describe(p.PropertyType)));
        // Members are compared as a sorted set, since reflection guarantees no order and the
        // fields are listed before the properties here. An additional public member fails the test
        // just as a missing one does.
        Assert.Equal(expected.Select(Lower).Order(StringComparer.Ordinal), members.Select(Lower).Order(StringComparer.Ordinal));

        // OnQualificationFinished has its members checked above but not its constructor
        // parameters; the test of the short constructors covers creating it without arguments.
        if (name is not "OnQualificationFinished")
        {
            // Some events have shorter constructors too, such as OnCameraFocus with one or two
            // arguments, so the one with the most parameters is taken as the full payload. It is
            // compared unsorted, which is what pins the argument order.
            var widest = type.GetConstructors().MaxBy(c => c.GetParameters().Length)!;
            Assert.Equal(expected.Select(Lower), widest.GetParameters().Select(p => Lower(p.Name + ":" + Describe(p.ParameterType))));
        }
    }

    [Fact]
    public void Short_constructors_fill_the_documented_defaults()
    {
        // One argument leaves the zoom ratio at -1, the unfocus flag off and its wait at 0; the
        // two-argument form below replaces the ratio alone. Callers that leave arguments out
        // depend on these values.
        var focus = new OnCameraFocus(4);
        Assert.Equal((4, -1f, false, 0f), (focus.indexCar, focus.ratioZoom, focus.unfocus, focus.waitTimeUnfocus));
        var zoomed = new OnCameraFocus(2, 0.5f);
        Assert.Equal((2, 0.5f, false, 0f), (zoomed.indexCar, zoomed.ratioZoom, zoomed.unfocus, zoomed.waitTimeUnfocus));
        Assert.Equal(-1f, new OnCameraUnfocus(1).ratioZoom);
        Assert.Equal(0, new OnLapDone(7).currentLap);
        Assert.Equal(0, new OnQualificationFinished().indexCar);
        // The lists stay null rather than empty when no argument is given, so a listener has to
        // check before walking through them.
        Assert.Null(new OnRacingPositionDifferent().aiPositions);
        Assert.Null(new OnRacingPositionDifferent().oldPositions);
    }

    /// <summary>
    /// Takes letter case out of the comparison on both sides, so a row entry such as
    /// "PlacementSlot:int" matches a member or parameter whichever case its letters have.
    /// </summary>
    private static string Lower(string entry) => entry.ToLowerInvariant();

    /// <summary>
    /// Turns a reflected type into the spelling used in the rows. The built-in types need arms of
    /// their own because their reflected names differ, Int32 for int, and a generic list would read
    /// "List`1" without its element type. The scene transform gets a fixed label, which keeps the
    /// rows independent of the engine's own class name. Other types go by their plain name, without
    /// namespace.
    /// </summary>
    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(int) => "int",
        _ when type == typeof(float) => "float",
        _ when type == typeof(bool) => "bool",
        _ when type == typeof(List<int>) => "List<int>",
        _ when type == typeof(List<float>) => "List<float>",
        _ when type == SceneTransform => "SceneTransform",
        _ => type.Name,
    };
}
