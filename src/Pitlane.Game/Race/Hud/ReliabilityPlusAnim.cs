/*
 * Loops a sprite upwards from its starting place while its alpha drops in the second half of each
 * cycle. Start records the place and colour that the later steps work from, OnEnable restarts the
 * cycle, and Update passes the frame time to Tick, which draws first and advances the timer
 * afterwards.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>The "+" that rises and fades over the reliability icon while reliability comes back.</summary>
public sealed class ReliabilityPlusAnim : Component
{
    /// <summary>How far the sprite rises in one cycle, in canvas units.</summary>
    public const float Rise = 40f;

    public float animTime = 1f;
    public RectTransform? trans;
    public Vector2 initialPos;
    public Vector2 finalPos;
    public Image? image;
    public Color baseColor;
    public float timer;
    public Color currentColor;
    /// <summary>
    /// True once Start has recorded the starting values; until then OnEnable and Tick do nothing.
    /// </summary>
    public bool firstTime;

    protected override void Start()
    {
        trans = GetComponent<RectTransform>();
        image = GetComponent<Image>();
        initialPos = trans?.AnchoredPosition ?? Vector2.Zero;
        finalPos = initialPos + new Vector2(0f, Rise);
        baseColor = image?.Color ?? Color.White;
        timer = 0f;
        firstTime = true;
    }

    protected override void OnEnable()
    {
        if (!firstTime)
        {
            return;
        }

        timer = 0f;
        if (image is not null)
        {
            image.Color = baseColor;
        }
    }

    protected override void Update() => Tick(Time.DeltaTime);

    public void Tick(float delta)
    {
        if (!firstTime || animTime <= 0f)
        {
            return;
        }

        var half = animTime / 2f;
        // With animTime 1, alpha is 1 up to 0.5 s, 0.75 at 0.75 s and 0.5 at the end of the cycle.
        currentColor = timer < half ? baseColor : baseColor.WithAlpha(1f - ((timer - half) / animTime));
        if (image is not null)
        {
            image.Color = currentColor;
        }

        if (trans is not null)
        {
            trans.AnchoredPosition = Vector2.Lerp(initialPos, finalPos, timer / animTime);
        }

        timer += delta;
        // The overshoot is dropped, so each cycle begins exactly at initialPos.
        if (timer > animTime)
        {
            timer = 0f;
        }
    }
}
