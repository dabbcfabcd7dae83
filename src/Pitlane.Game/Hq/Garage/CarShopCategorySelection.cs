/*
 * Animates the workshop's category tabs between two sets of horizontal anchors. SelectCategory
 * records where the tabs stand, takes their targets from GarageRules and restarts the timer;
 * Update then advances it and Apply places the tabs in between. The lists are matched by index, so
 * entry i must belong to the same category in each.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Garage;

/// <summary>The category tabs of the workshop: the selected tab widens to a third, the others share the rest.</summary>
public sealed class CarShopCategorySelection : Component
{
    public const float TweenSeconds = 0.15f;

    public List<Button> m_categoryButtons = [];
    public List<RectTransform> m_categoryTransforms = [];
    public List<SceneObject> m_selectedButtons = [];
    public List<SceneObject> m_unselectedButtons = [];
    public List<Label> m_categoryNames = [];
    public List<Label> m_altCategoryNames = [];
    /// <summary>
    /// Starts at -1 so that the first SelectCategory(0) is not dropped as a repeat.
    /// </summary>
    public int selectedCategory = -1;

    private (float Min, float Max)[] m_from = [];
    private (float Min, float Max)[] m_to = [];
    /// <summary>
    /// Starts at the full duration, so Update stays idle until a category is selected.
    /// </summary>
    private float m_tween = TweenSeconds;

    public void SelectCategory(int newCat)
    {
        if (newCat == selectedCategory)
        {
            return;
        }

        var count = m_categoryTransforms.Count;
        if (count < 2)
        {
            Log.Error("Not enough car categories");
        }

        selectedCategory = newCat;
        // Taken from the live anchors, so a selection made mid-tween carries on from where the
        // tabs are without a jump.
        m_from = [.. m_categoryTransforms.Select(r => (r.AnchorMin.X, r.AnchorMax.X))];
        m_to = GarageRules.TabAnchors(count, newCat);
        m_tween = 0f;
        for (var i = 0; i < count; i++)
        {
            var chosen = i == newCat;
            if (i < m_selectedButtons.Count)
            {
                m_selectedButtons[i].SetActive(chosen);
            }

            if (i < m_unselectedButtons.Count)
            {
                m_unselectedButtons[i].SetActive(!chosen);
            }
        }

        if (newCat >= 0 && newCat < count)
        {
            // Changes only the sibling order; m_categoryTransforms keeps its order, so the indices
            // still hold.
            m_categoryTransforms[newCat].Transform.SetAsLastSibling();
        }

        Apply(0f);
    }

    /// <summary>The anchors the tabs are heading for.</summary>
    public IReadOnlyList<(float Min, float Max)> TargetAnchors => m_to;

    /// <summary>Writes the tab names in the current language.</summary>
    public void WriteNames()
    {
        for (var i = 0; i < m_categoryNames.Count; i++)
        {
            m_categoryNames[i].Text = Localiser.Current.Get("CarCategory." + i);
        }

        for (var i = 0; i < m_altCategoryNames.Count; i++)
        {
            m_altCategoryNames[i].Text = Localiser.Current.Get("CarCategory." + i);
        }
    }

    protected override void Update()
    {
        if (m_tween < TweenSeconds)
        {
            // Unscaled time keeps the tabs moving when the game's time scale is zero.
            m_tween += Time.UnscaledDeltaTime;
            // The clamp lands the last step on the target: 0.17 s over 0.15 s would otherwise
            // overshoot to about 1.13.
            Apply(Math.Clamp(m_tween / TweenSeconds, 0f, 1f));
        }
    }

    private void Apply(float t)
    {
        for (var i = 0; i < m_categoryTransforms.Count && i < m_to.Length; i++)
        {
            // A tab with no recorded start goes straight to its target.
            var from = i < m_from.Length ? m_from[i] : m_to[i];
            var rect = m_categoryTransforms[i];
            // Going from 0.25 to 0.40, t = 0.5 gives 0.325.
            rect.AnchorMin = new Vector2(from.Min + ((m_to[i].Min - from.Min) * t), 0f);
            rect.AnchorMax = new Vector2(from.Max + ((m_to[i].Max - from.Max) * t), 1f);
            // Insets each side by 3, leaving a gap of 6 between tabs whose anchors touch.
            rect.OffsetMin = new Vector2(3f, 0f);
            rect.OffsetMax = new Vector2(-3f, 0f);
        }
    }
}
