using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Scene;

namespace Pitlane.Game.Race.Results;

/// <summary>Which placement the podium camera takes.</summary>
public enum EFinishCamera
{
    RaceResul = 0,
    RaceReward = 1,
}

/// <summary>The labels of a podium place; the podium screen fills them.</summary>
public sealed class PodiumElement : Component
{
    public Label? TeamName;
    public Label? Time;
    public Label? TireType;
    public Label? TirePercent;
    public Image? TireCircle;
}

/// <summary>
/// The podium of the result and reward screens: copies of the race's 3D cars stand on its anchors
/// (the player's and the rival's first cars, where a won or a lost duel puts them), at their
/// finest level of detail, on the "Podium" layer its own camera draws, under its lights.
/// </summary>
public sealed class FinishCameraView : Component
{
    public const string LayerName = "Podium";

    /// <summary>The layer the copies go to, named "Podium".</summary>
    public const int PodiumLayer = 12;

    public Camera? finishCam;
    public Transform? playerWin;
    public Transform? playerLose;
    public Transform? rivalWin;
    public Transform? rivalLose;
    public Transform? rewardPos;
    public SceneObject? lights;
    public Transform? raceResultCamPosition;
    public Transform? raceRewardCamPosition;

    /// <summary>The race's cars by car index.</summary>
    public CarDisplayModel? Display { get; set; }

    /// <summary>The player team's and the rival team's first car indexes.</summary>
    public (int Player, int Rival) FirstCars { get; set; } = (-1, -1);

    /// <summary>Whether the device has room for the finest level of every copy (over 2000 MB).</summary>
    public Func<bool> LargeMemory { get; set; } = () => true;

    protected override void OnEnable() => lights?.SetActive(true);

    /// <summary>Copies both teams' first cars onto the anchors of the outcome.</summary>
    public void PlaceCars(bool victory)
    {
        Copy(FirstCars.Player, victory ? playerWin : playerLose);
        Copy(FirstCars.Rival, victory ? rivalLose : rivalWin);
        lights?.SetActive(true);
    }

    /// <summary>Clears the podium and puts the player's first car where the reward screen shows it.</summary>
    public void PlaceCarReward()
    {
        foreach (var anchor in new[] { playerWin, playerLose, rivalWin, rivalLose })
        {
            if (anchor is not null)
            {
                Objects.DestroyChildren(anchor);
            }
        }

        Copy(FirstCars.Player, rewardPos);
    }

    public void EnableCamera(bool isActive, EFinishCamera camScene)
    {
        if (finishCam is null)
        {
            return;
        }

        finishCam.Enabled = isActive;
        var place = camScene switch
        {
            EFinishCamera.RaceResul => raceResultCamPosition,
            EFinishCamera.RaceReward => raceRewardCamPosition,
            _ => null,
        };
        if (place is not null)
        {
            finishCam.Transform.Position = place.Position;
            finishCam.Transform.Rotation = place.Rotation;
        }
    }

    private SceneObject? Copy(int carIndex, Transform? anchor)
    {
        if (anchor is null || Display is null || carIndex < 0 || carIndex >= Display.RacingCarsTransforms.Length
            || Display.RacingCarsTransforms[carIndex] is not { } car)
        {
            return null;
        }

        var copy = Objects.Instantiate(car.SceneObject, anchor.Position, anchor.Rotation, anchor);
        // A car the race had hidden (out of the camera's view, or retired) still stands on the podium.
        copy.SetActive(true);
        SetupCar(copy);
        return copy;
    }

    /// <summary>A copy shows its finest level, on the podium's layer, without the race's markers.</summary>
    public void SetupCar(SceneObject newCar)
    {
        ArgumentNullException.ThrowIfNull(newCar);
        if (LargeMemory() && newCar.GetComponent<LodGroup>() is { } lod)
        {
            lod.Force(0);
        }

        Layers.SetName(PodiumLayer, LayerName);
        SetLayer(newCar.Transform);
    }

    private static void SetLayer(Transform node)
    {
        node.SceneObject.Layer = PodiumLayer;
        if (node.SceneObject.Name.Contains("CarUI", StringComparison.Ordinal))
        {
            node.SceneObject.SetActive(false);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            SetLayer(node.GetChild(i));
        }
    }
}
