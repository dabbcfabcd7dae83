using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// The owned cars standing in the headquarters main view: the equipped car in the centre (the
/// display object's child) and the others on the anchors in owned order, each in its worn livery.
/// A short still tap on the central car opens the customization screen.
/// </summary>
public sealed partial class MainViewCarManager : Component
{
    // One per running game: tests run several side by side in one process.
    private static readonly PerRuntime<MainViewCarManager> s_perRuntime = new();

    public static MainViewCarManager? instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public List<Transform> m_carAnchors = [];

    public float allowedTapDelay = 0.2f;

    public SceneObject? carModel;
    public bool showCustoButton = true;
    public bool clickedOnUi;
    public bool clickedOnCar;
    public SceneObject? clickedCar;
    public float tapDuration;
    public float lastPointerPosition;
    public float newPointerPos;

    /// <summary>The button floating over the central car.</summary>
    public CustomizationButton? custoButton;

    public Func<int, CarVO?> CarRecords { get; set; } = GarageManager.DefaultRecord;

    /// <summary>What a tap on the central car opens.</summary>
    public Action? OpenCustomization { get; set; }

    /// <summary>Whether the customization screen is open (touches then belong to it).</summary>
    public Func<bool> CustomizationOpen { get; set; } = static () => false;

    public List<Transform> CarAnchors
    {
        get => m_carAnchors;
        set => m_carAnchors = value;
    }

    public bool ShowCustoButton
    {
        get => showCustoButton;
        set => showCustoButton = value;
    }

    /// <summary>The models shown, the central one first, then one per filled anchor.</summary>
    public IEnumerable<SceneObject> Models()
    {
        if (Objects.IsAlive(carModel))
        {
            yield return carModel!;
        }

        foreach (var anchor in m_carAnchors)
        {
            if (anchor.ChildCount > 0)
            {
                yield return anchor.GetChild(0).SceneObject;
            }
        }
    }

    protected override void Awake()
    {
        if (instance is not null && Objects.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            Objects.Destroy(SceneObject);
            return;
        }

        instance = this;
    }

    protected override void Start()
    {
        EventService.Instance?.AddListener<OnHQScenesLoaded>(Shown);
        CreateCarModel();
    }

    protected override void OnDestroy()
    {
        EventService.Instance?.RemoveListener<OnHQScenesLoaded>(Shown);
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    // The main view is shown again (the HQ tab, the end of a scene load): the owned cars may have changed.
    private void Shown(OnHQScenesLoaded eventData)
    {
        if (EndSequence && !CustomizationOpen())
        {
            CreateCarModel();
        }
    }

    /// <summary>Rebuilds the models: the equipped car in the centre, the next owned cars on the anchors.</summary>
    public void CreateCarModel()
    {
        if (Transform.ChildCount > 0)
        {
            Objects.DestroyImmediate(Transform.GetChild(0).SceneObject);
        }

        foreach (var anchor in m_carAnchors)
        {
            if (anchor.ChildCount > 0)
            {
                Objects.DestroyImmediate(anchor.GetChild(0).SceneObject);
            }
        }

        carModel = null;
        var users = UserService.Instance;
        if (GarageManager.EquippedCar() is not { } equipped)
        {
            Log.Info("The main view shows no car: none is equipped");
            return;
        }

        carModel = Model(equipped.id, Transform);
        var done = users.GetUserTutorialState() == (int)TutorialState.DONE;
        if (custoButton is not null)
        {
            if (done && showCustoButton && carModel is not null)
            {
                custoButton.ActivateButton();
            }
            else
            {
                custoButton.DeactivateButton();
            }

            if (custoButton.follower is { } follower)
            {
                follower.Target = carModel?.Transform;
            }
        }

        var owned = users.User?.purchasedCars ?? [];
        var next = 0;
        for (var i = 0; i < owned.Count && i < m_carAnchors.Count + 1 && next < m_carAnchors.Count; i++)
        {
            if (owned[i] != equipped.id)
            {
                Model(owned[i], m_carAnchors[next++]);
            }
        }
    }

    /// <summary>Puts the car's worn livery on (an id missing from its list is reported and gives livery 0).</summary>
    public void SetLivery(SceneObject model, int carId)
    {
        if (model.GetComponentInChildren<CarLiverySwapper>() is not { } swapper || !swapper.AreMaterialsOK() || CarRecords(carId) is not { } record)
        {
            return;
        }

        LiveryPaints.Dress(swapper, record);
        swapper.SwapLivery(LiveryIds.WornIndex(record, UserService.Instance.User));
    }

    private SceneObject? Model(int carId, Transform parent)
    {
        if (CarRecords(carId) is not { } record)
        {
            return null;
        }

        var name = record.Name ?? "Car " + carId;
        var resources = EngineRuntime.RequireCurrent().Resources;
        CarBuilder.RegisterTemplates(resources, [record]);
        var model = Objects.Instantiate(CarBuilder.TemplateFolder + name, parent);
        if (model is null)
        {
            model = new SceneObject(name, parent);
            CarBuilder.Build(model, record);
        }

        model.Name = name;
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.GetComponent<LodGroup>()?.Force(0);
        ShadowPatchByQuality.Fit(model);
        SetLivery(model, carId);
        return model;
    }

    protected override void Update()
    {
        TapOnCar(Time.DeltaTime);
        PresentationFrame(Time.DeltaTime);
    }

    // A tap shorter than the allowed delay that does not move, on the central car, opens the customization screen.
    private void TapOnCar(float dt)
    {
        var touch = Input.TouchCount > 0 ? Input.GetTouch(0) : default;
        var began = (Input.TouchCount > 0 && touch.Phase == TouchPhase.Began) || Input.GetMouseButtonDown(0);
        var pointer = Input.TouchCount > 0 ? touch.Position : Input.MousePosition;
        if (began)
        {
            clickedOnUi = EventSystem.Current?.IsPointerOverUi() ?? false;
            clickedCar = PickCar(pointer);
            clickedOnCar = clickedCar is not null;
        }

        if (clickedOnUi || !EndSequence || UserService.Instance.GetUserTutorialState() != (int)TutorialState.DONE || CustomizationOpen())
        {
            return;
        }

        if (began)
        {
            lastPointerPosition = pointer.X;
        }

        if (Input.TouchCount > 0 || Input.GetMouseButton(0))
        {
            tapDuration += dt;
        }

        var released = (Input.TouchCount > 0 && touch.Phase is TouchPhase.Ended) || Input.GetMouseButtonUp(0);
        if (!released)
        {
            return;
        }

        newPointerPos = pointer.X;
        if (MathF.Abs(newPointerPos - lastPointerPosition) <= 0.001f && tapDuration <= allowedTapDelay && clickedOnCar
            && clickedCar is { } car && ReferenceEquals(car.Transform.Parent, Transform))
        {
            custoButton?.DeactivateButton();
            OpenCustomization?.Invoke();
        }

        tapDuration = 0f;
    }

    /// <summary>The car-layer object under a screen point, or null when a nearer object of another layer hides it or nothing is there.</summary>
    public static SceneObject? PickCar(Vector2 screenPoint)
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }

        var runtime = EngineRuntime.RequireCurrent();
        var ray = camera.ScreenPointToRay(screenPoint, runtime.ScreenSpace);
        return PhysicsWorld.For(runtime).Raycast(ray, float.PositiveInfinity, Physics.DefaultRaycastLayers) is { } hit && hit.Collider.SceneObject.Layer == CarBuilder.CarLayer
            ? hit.Collider.SceneObject
            : null;
    }
}
