using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// The timed moves of one pack-opening card: the reveal (the card flies up, turns over about its
/// vertical axis with two flashes, and the copy count pops in), the shrink once the next card is
/// revealed, the count pulse, and the move to its place in the two columns. The turn is drawn
/// as a horizontal scale through zero; the face shows from half-way.
/// </summary>
public sealed class CardAnimController : Component
{
    public const float RevealedScale = 1.3f;
    public const float CountScale = 1f;

    public ItemRewardController ScriptItemrewardController = null!;
    public PackOpeningPanel? scriptPackOpeningPanel;
    public RectTransform card = null!;
    public SceneObject face = null!;
    public SceneObject back = null!;
    public Image? Fx_Flash_1;
    public Image? Fx_Flash_2;
    public RectTransform? countHolder;

    public bool IsPlaying;

    /// <summary>The turn in degrees: 0 shows the back, 180 the face.</summary>
    public float Turn { get; private set; }

    private bool m_pulsing;

    /// <summary>Whether the copy count's pulse is running.</summary>
    public bool IsPulsing => m_pulsing;

    public RectTransform Holder => SceneObject.GetComponent<RectTransform>()!;

    private Routine? m_flip;

    public void StartFlip(RectTransform revealPlace) => m_flip = StartRoutine(FlipTowards(revealPlace));

    public IEnumerator FlipTowards(RectTransform revealPlace)
    {
        IsPlaying = true;
        if (countHolder is { } count)
        {
            count.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        }

        ScriptItemrewardController.EventAnimationCount();
        var holder = Holder;
        holder.SetParent(revealPlace.Transform, worldPositionStays: true);
        holder.AnchorMoveTo(Vector2.Zero, 0.3f).SetEase(Ease.OutCubic);
        yield return new WaitForSeconds(0.2f);
        Tweens.Value(0f, 180f, 0.45f, SetTurn).SetEase(Ease.OutQuad).SetTarget(this);
        yield return null;
        yield return null;
        yield return new WaitForSeconds(0.1f);
        Tweener<Vector3>? flash1 = null;
        if (Fx_Flash_1 is { } f1)
        {
            f1.SceneObject.SetActive(true);
            f1.Color = f1.Color.WithAlpha(0.9f);
            f1.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            flash1 = f1.Transform.ScaleTo(new Vector3(1.2f, 1.2f, 1f), 0.1f);
        }

        if (Fx_Flash_2 is { } f2)
        {
            f2.SceneObject.SetActive(true);
            f2.Color = f2.Color.WithAlpha(0.8f);
            f2.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            f2.Transform.ScaleTo(new Vector3(3f, 3f, 1f), 0.2f);
        }

        yield return null;
        while (flash1 is { IsComplete: false, IsActive: true })
        {
            yield return null;
        }

        Fx_Flash_1?.FadeTo(0f, 1.2f);
        Fx_Flash_2?.FadeTo(0f, 0.3f).SetEase(Ease.OutExpo);
        yield return null;
        yield return null;
        Fx_Flash_1?.Transform.ScaleTo(Vector3.One, 0.2f);
        yield return null;
        countHolder?.Transform.ScaleTo(new Vector3(CountScale, CountScale, 1f), 0.2f).SetEase(Ease.OutBack);
        yield return null;
        yield return new WaitForSeconds(0.2f);
        ScriptItemrewardController.StartAnimCount = true;
        var grow = holder.Transform.ScaleTo(new Vector3(RevealedScale, RevealedScale, 1f), 0.15f);
        while (grow is { IsComplete: false, IsActive: true })
        {
            yield return null;
        }

        if (IsPlaying)
        {
            scriptPackOpeningPanel?.FXRarity();
        }
    }

    /// <summary>The card seen before: it shrinks away, and a reveal still running ends without its burst.</summary>
    public void FinishAnimCard()
    {
        IsPlaying = false;
        // A tap during the reveal: the reveal would go on and grow the card back to full size under
        // the next one, its new-card badge peeking out past the next card's corner.
        StopRoutine(m_flip);
        m_flip = null;
        // Stopped before its count ran, the card would keep "x0" into the lay-out.
        ScriptItemrewardController.CompleteCount();
        Fx_Flash_1?.SceneObject.SetActive(false);
        Fx_Flash_2?.SceneObject.SetActive(false);
        scriptPackOpeningPanel?.StopFxRarity();
        Tweens.Kill(Holder.Transform);
        Holder.Transform.ScaleTo(Vector3.Zero, 0.2f);
    }

    /// <summary>The copy count swells and settles once; a pulse already running is left to finish.</summary>
    public void FinishCardCount()
    {
        if (m_pulsing || countHolder is null)
        {
            return;
        }

        StartRoutine(Pulse(countHolder));
    }

    private IEnumerator Pulse(RectTransform count)
    {
        m_pulsing = true;
        var swell = count.Transform.ScaleTo(new Vector3(CountScale * 1.5f, CountScale * 1.5f, 1f), 0.4f);
        while (swell is { IsComplete: false, IsActive: true })
        {
            yield return null;
        }

        count.Transform.ScaleTo(new Vector3(CountScale, CountScale, 1f), 0.3f);
        yield return null;
        m_pulsing = false;
    }

    /// <summary>Before the lay-out: every tween stops, the card shows its face at full size, flashes hidden.</summary>
    public void PrepareForLayout()
    {
        StopAllRoutines();
        Tweens.Kill(this);
        Tweens.Kill(Holder.Transform);
        Tweens.Kill(Holder);
        IsPlaying = false;
        m_pulsing = false;
        SetTurn(180f);
        ScriptItemrewardController.CompleteCount();
        Holder.Transform.LocalScale = Vector3.One;
        Fx_Flash_1?.SceneObject.SetActive(false);
        Fx_Flash_2?.SceneObject.SetActive(false);
        if (countHolder is { } count)
        {
            Tweens.Kill(count.Transform);
            count.Transform.LocalScale = new Vector3(CountScale, CountScale, 1f);
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Moves the card under the laid-out area, keeping its place on screen.</summary>
    public void SetParentTo(RectTransform area) => Holder.SetParent(area.Transform, worldPositionStays: true);

    /// <summary>Brings the card to its place in the laid-out area over <paramref name="time"/>; a time of 0 moves nothing.</summary>
    public void MoveTo(Vector2 anchor, float scale, float time)
    {
        if (time <= 0f)
        {
            return;
        }

        var holder = Holder;
        var place = holder.CanvasPosition;
        holder.AnchorMin = anchor;
        holder.AnchorMax = anchor;
        holder.CanvasPosition = place;
        holder.AnchorMoveTo(new Vector2(0f, -100f), time);
        holder.Transform.ScaleTo(new Vector3(scale, scale, 1f), time);
    }

    private void SetTurn(float degrees)
    {
        Turn = degrees;
        var x = MathF.Abs(MathF.Cos(degrees * MathF.PI / 180f));
        card.Transform.LocalScale = new Vector3(MathF.Max(x, 0.0001f), 1f, 1f);
        var showFace = degrees >= 90f;
        face.SetActive(showFace);
        back.SetActive(!showFace);
    }
}
