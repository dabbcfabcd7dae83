using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A car's drive mode: the object of the mode shown and a six-segment gauge lit from the
/// conservative end; blinks while the car is held slow in the pit lane.
/// </summary>
public sealed class DriveModeButton : Component
{
    /// <summary>Below this tutorial state the second car's drive mode does not change.</summary>
    public const int WelcomePackState = 22;

    public int selectedMode = -1;
    public bool isSecondDriver;
    public bool isTuto;
    public SceneObject?[] driveModes = [];
    public Slider? slider;
    public Image?[] buttonColors = [];
    public Color goodColor = Palette.Success;
    public Color neutralColor = Palette.Warning;
    public Color badColor = Palette.Danger;
    public Sprite? baseSprite;
    public Sprite? highlightedSprite;
    public Graphic[] forcedSlowAnimImages = [];
    public CanvasGroup[] forcedSlowAnimCgs = [];
    public bool playSlowAnim;
    public float t;

    public Func<int> TutorialState { get; set; } = () => (int)Player.TutorialState.DONE;

    public void UpdateMode(int mode)
    {
        if (isSecondDriver && isTuto)
        {
            return;
        }

        for (var i = 0; i < driveModes.Length; i++)
        {
            driveModes[i]?.SetActive(i == mode);
        }

        var (lit, colour) = mode switch
        {
            0 or 1 => (2, goodColor),
            2 => (4, neutralColor),
            3 or 4 => (6, badColor),
            _ => (-1, default),
        };
        if (lit < 0)
        {
            return;
        }

        for (var i = 0; i < buttonColors.Length; i++)
        {
            if (buttonColors[i] is not { } segment)
            {
                continue;
            }

            if (i < lit)
            {
                segment.Color = colour;
                segment.Sprite = highlightedSprite ?? segment.Sprite;
            }
            else
            {
                segment.Color = Color.White;
                segment.Sprite = baseSprite ?? segment.Sprite;
            }
        }
    }

    public void SetSelectedMode(int mode)
    {
        selectedMode = mode;
        UpdateMode(mode);
    }

    public void EnableControl(bool b)
    {
        if (slider is not null)
        {
            slider.Interactable = b;
        }
    }

    public void PlayForcedSlowAnim()
    {
        playSlowAnim = true;
        t = 0f;
    }

    public void StopForcedSlowAnim()
    {
        playSlowAnim = false;
        SetBlinkAlpha(1f);
    }

    /// <summary>The blink's alpha at phase <paramref name="phase"/>: down from 1 to 0 and back up every second.</summary>
    public static float BlinkAlpha(float phase) => phase < 0.5f ? 1f - (2f * phase) : (phase - 0.5f) * 2f;

    public void Tick(float delta)
    {
        if (!playSlowAnim)
        {
            return;
        }

        t += delta;
        while (t > 1f)
        {
            t -= 1f;
        }

        SetBlinkAlpha(BlinkAlpha(t));
    }

    protected override void OnEnable()
    {
        isTuto = TutorialState() < WelcomePackState;
        selectedMode = 2;
        UpdateMode(2);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    private void SetBlinkAlpha(float alpha)
    {
        foreach (var graphic in forcedSlowAnimImages)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }

        foreach (var group in forcedSlowAnimCgs)
        {
            group.Alpha = alpha;
        }
    }

    /// <summary>
    /// The gauge on a row: its six pill segments side by side, <paramref name="step"/> units apart
    /// from the left of <paramref name="segments"/> (the row itself when none is given) at the height
    /// <paramref name="anchorY"/> of it, each of <paramref name="segment"/> size; all of them blink in
    /// the pit lane. The button itself stands for the whole row.
    /// </summary>
    public static DriveModeButton AddTo(RectTransform row, float anchorY, float step, System.Numerics.Vector2 segment, float cornerScale, RectTransform? segments = null)
    {
        var button = row.SceneObject.AddComponent<DriveModeButton>();
        var holder = segments ?? row;
        button.buttonColors = [.. Enumerable.Range(0, 6).Select(k =>
        {
            var pill = UiFactory.Image(holder, "Segment " + k, Color.White, "UI/Pill", ImageType.Sliced);
            pill.PixelsPerUnitMultiplier = cornerScale;
            pill.RaycastTarget = false;
            pill.RectTransform.Place(new System.Numerics.Vector2(0f, anchorY), new System.Numerics.Vector2(k * step, 0f), segment, new System.Numerics.Vector2(0f, anchorY));
            return pill;
        })];
        button.forcedSlowAnimImages = [.. button.buttonColors.OfType<Graphic>()];
        return button;
    }
}
