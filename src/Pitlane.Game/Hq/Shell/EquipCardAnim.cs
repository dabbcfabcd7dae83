using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The onboarding hint of a card gliding toward its slot: the card image glides to the target,
/// rests there a second, jumps back and glides again for as long as the hint is shown.
/// </summary>
public sealed class EquipCardAnim : Component
{
    /// <summary>Closer than this (canvas units) the card has arrived.</summary>
    public const float ArrivalDistance = 50f;

    /// <summary>How long the card rests on its slot before it starts over.</summary>
    public const float RestTime = 1f;

    public RectTransform? m_image;

    /// <summary>Glide speed in canvas units per second.</summary>
    public float speed = 900f;

    public Vector2 startPos;

    /// <summary>Where the card glides to, on the card image's canvas.</summary>
    public Vector2 destination;

    public float wait;

    private bool m_started;

    private bool m_hasStart;

    // The image is set after the component is added, so its resting place is read when the hint first starts.
    protected override void Start() => TakeStart();

    private void TakeStart()
    {
        if (!m_hasStart && m_image is { } image)
        {
            startPos = image.AnchoredPosition;
            m_hasStart = true;
        }
    }

    /// <summary>(Re)starts the glide toward the target, drawn on top of the hint's siblings.</summary>
    public void StartAnim(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (m_image is not { } image)
        {
            return;
        }

        TakeStart();
        destination = OnImageCanvas(image, UiPlace.ScreenPosition(target));
        Transform.SetAsLastSibling();
        image.AnchoredPosition = startPos;
        wait = 0f;
        m_started = true;
    }

    protected override void Update()
    {
        if (m_started)
        {
            Step(Time.DeltaTime);
        }
    }

    /// <summary>One frame of the glide.</summary>
    public void Step(float deltaTime)
    {
        if (m_image is not { } image)
        {
            return;
        }

        var here = image.CanvasPosition;
        var d = Vector2.Distance(here, destination);
        if (d > ArrivalDistance)
        {
            image.AnchoredPosition += Vector2.Normalize(destination - here) * MathF.Min(speed * deltaTime, d);
            wait = 0f;
        }
        else if (wait < RestTime)
        {
            wait += deltaTime;
        }
        else
        {
            image.AnchoredPosition = startPos;
        }
    }

    private static Vector2 OnImageCanvas(RectTransform image, Vector2 screen) =>
        image.Canvas is { } canvas ? canvas.ScreenToCanvas(screen) : screen;
}
