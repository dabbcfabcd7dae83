/*
 * Covers the screen with a black image whose opacity either glides or jumps. FadeOut and FadeIn
 * set a target and a speed that Update follows frame by frame; SetBlack, SetLoadingActive and
 * SetClear set the opacity at once and end a running fade.
 */
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Foundation;

/// <summary>A full-screen black fader with a loading indicator, used by screens between their own steps.</summary>
public sealed class FaderManager : Singleton<FaderManager>
{
    public const float LoadingOpacity = 0.66f;

    public Image? m_fader;

    public SceneObject? loading;

    private float m_target;

    private float m_speed;

    /// <summary>
    /// Out means towards black here, whereas Transition.FadeOut opens the curtain.
    /// </summary>
    public void FadeOut(float time) => FadeTo(1f, time, blocks: true);

    public void FadeIn(float time) => FadeTo(0f, time, blocks: false);

    public void SetBlack()
    {
        loading?.SetActive(false);
        Fader.RaycastTarget = true;
        SetAlphaNow(1f);
    }

    public void SetLoadingActive(bool active)
    {
        Fader.RaycastTarget = active;
        loading?.SetActive(active);
        SetAlphaNow(active ? LoadingOpacity : 0f);
    }

    public void SetClear()
    {
        Fader.RaycastTarget = false;
        SetAlphaNow(0f);
    }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(this);
        // An image assigned beforehand is kept and nothing is built, so loading can stay null.
        if (m_fader is null)
        {
            var canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
            // One below the curtain, so a closed curtain also covers the fader.
            canvas.SortOrder = CurtainBuilder.SortOrder - 1;
            m_fader = UiFactory.Image(canvas, "Fader", new Color(0f, 0f, 0f, 0f));
            m_fader.RectTransform.Stretch();
            m_fader.RaycastTarget = false;
            var indicator = UiFactory.Label(m_fader, "Loading", "…", 90f, Color.White, TextAlignment.MiddleCenter);
            indicator.RectTransform.Stretch();
            loading = indicator.SceneObject;
            loading.SetActive(false);
        }
    }

    protected override void Update()
    {
        var alpha = Fader.Color.A;
        if (alpha != m_target && m_speed > 0f)
        {
            // Unscaled time keeps the fade independent of the game's time scale. The clamp lands
            // exactly on the target, which ends the fade: at speed 2, a 0.1 s frame takes 0.9 to
            // 1, not 1.1.
            var step = m_speed * Time.UnscaledDeltaTime;
            SetAlpha(m_target > alpha ? MathF.Min(m_target, alpha + step) : MathF.Max(m_target, alpha - step));
        }
    }

    private Image Fader => m_fader ?? throw new InvalidOperationException("The fader has no image.");

    private void FadeTo(float target, float time, bool blocks)
    {
        loading?.SetActive(false);
        Fader.RaycastTarget = blocks;
        m_target = target;
        if (time <= 0f)
        {
            SetAlphaNow(target);
            return;
        }

        // Speed is for the full 0 to 1 range, so FadeIn(1) from 0.66 ends after 0.66 s.
        m_speed = 1f / time;
    }

    private void SetAlphaNow(float alpha)
    {
        m_target = alpha;
        m_speed = 0f;
        SetAlpha(alpha);
    }

    private void SetAlpha(float alpha)
    {
        var c = Fader.Color;
        Fader.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
