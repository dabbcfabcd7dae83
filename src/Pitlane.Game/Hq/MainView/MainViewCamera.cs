using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.MainView;

/// <summary>
/// The main view's camera turn: a horizontal drag orbits the camera around the cars, and after the
/// release the turn eases out by a factor each frame. Touches begun on the interface turn nothing.
/// </summary>
public sealed class MainViewCamera : Component
{
    public Transform? target;
    public float rotationSpeedMultiplier = 0.04f;
    public float easingSpeedMultiplier = 0.8f;
    public float angle;
    public bool isClicked;
    public Vector2 lastPointerPosition;
    public Vector2 newPointerPos;
    public bool clickedOnUi = true;
    public MainViewCarManager? mainViewCarManager;

    /// <summary>Whether the camera is at the main view (not gliding to, or at, another page).</summary>
    public Func<bool> AtMainView { get; set; } = static () => true;

    public float GetAngle => angle;

    // The screens that cover the headquarters switch this camera off through the progression panels.
    protected override void Start() => Progression.Tracks.ProgressionManager.Instance?.SetWelcomeCamera(SceneObject);

    protected override void Update()
    {
        if (SceneObject.GetComponent<Camera>() is not { Enabled: true } || !AtMainView())
        {
            return;
        }

        lastPointerPosition = newPointerPos;
        var touch = Input.TouchCount > 0 ? Input.GetTouch(0) : default;
        if ((Input.TouchCount > 0 && touch.Phase == TouchPhase.Began) || Input.GetMouseButtonDown(0))
        {
            clickedOnUi = EventSystem.Current?.IsPointerOverUi() ?? false;
        }

        // A touch ending this frame no longer drags (the mouse's release comes as one too).
        var pressed = Input.GetMouseButton(0) || (Input.TouchCount > 0 && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled));
        if (Input.GetMouseButton(0))
        {
            newPointerPos = Input.MousePosition;
        }
        else if (pressed)
        {
            newPointerPos = touch.Position;
        }

        if (pressed && !clickedOnUi)
        {
            isClicked = false;
            if (lastPointerPosition != Vector2.Zero)
            {
                angle = rotationSpeedMultiplier * (newPointerPos.X - lastPointerPosition.X);
                Orbit(angle);
            }

            if (UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE && mainViewCarManager is { showCustoButton: true, carModel: not null } display
                && !display.CustomizationOpen() && display.custoButton is { } button)
            {
                button.ActivateButton();
            }
        }

        if (Input.GetMouseButtonUp(0) || (Input.TouchCount > 0 && touch.Phase == TouchPhase.Ended) || (!pressed && !isClicked))
        {
            isClicked = true;
            lastPointerPosition = Vector2.Zero;
            newPointerPos = Vector2.Zero;
        }

        if (isClicked && !pressed)
        {
            if (MathF.Abs(angle) > 0.01f)
            {
                angle *= easingSpeedMultiplier;
                Orbit(angle);
            }
            else
            {
                angle = 0f;
            }
        }
    }

    /// <summary>Turns the camera about the world's up axis through the target.</summary>
    public void Orbit(float degrees)
    {
        var pivot = target?.Position ?? Vector3.Zero;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, turn);
        Transform.Rotation = turn * Transform.Rotation;
    }
}
