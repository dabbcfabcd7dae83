using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>A car's boost button: the boosts left, dimmed while the tutorial has not reached boosts.</summary>
public sealed class BoostButton : Component
{
    /// <summary>The tutorial state that asks for a boost to pass.</summary>
    public const int PromptBoostToPassState = 9;

    /// <summary>Past this tutorial state the button shows fully.</summary>
    public const int WaitPitStopState = 15;

    public Label? m_countText;
    public int maxBoostNumber = 3;
    public SceneObject? m_newBoostAnim;
    public int boostsLeft;

    private Button? m_button;
    private CanvasGroup? m_cg;

    public Func<int> TutorialState { get; set; } = () => (int)Player.TutorialState.DONE;

    public void SetRemainingBoost(int numberOfBoosts)
    {
        if (numberOfBoosts == boostsLeft)
        {
            return;
        }

        boostsLeft = numberOfBoosts;
        ShowCount();
    }

    public void UseBoost()
    {
        if (boostsLeft <= 0)
        {
            Log.Info("no boosts left");
            return;
        }

        boostsLeft--;
        ShowCount();
    }

    public void PlayAnim()
    {
        if (m_newBoostAnim is not null)
        {
            m_newBoostAnim.SetActive(false);
            m_newBoostAnim.SetActive(true);
        }
    }

    /// <summary>The button's alpha at a tutorial state, interactable or not.</summary>
    public static float AlphaFor(int tutorialState, bool interactable) =>
        tutorialState > WaitPitStopState || tutorialState == PromptBoostToPassState ? (interactable ? 1f : 0.8f) : 0.5f;

    protected override void Start()
    {
        m_button = GetComponent<Button>();
        m_cg = GetComponent<CanvasGroup>();
        boostsLeft = maxBoostNumber;
        ShowCount();
    }

    protected override void Update()
    {
        if (m_cg is not null)
        {
            m_cg.Alpha = AlphaFor(TutorialState(), m_button?.IsInteractable ?? true);
        }
    }

    private void ShowCount()
    {
        if (m_countText is not null)
        {
            m_countText.Text = boostsLeft >= 0 && boostsLeft < CommonString.stringsFrom0To99.Length ? CommonString.stringsFrom0To99[boostsLeft] : "0";
        }
    }
}
