using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Progression;
using Pitlane.Game.Progression.Screens;

namespace Pitlane.Game.Tests.Progression;

/// <summary>A challenge row's reward keeps to the room between its gauge and its claim button.</summary>
[Collection(Foundation.ProcessWideCollection.Name)]
public sealed class QuestRowLayoutTests : IDisposable
{
    private readonly Localiser _texts = Localiser.Current;

    public QuestRowLayoutTests() => Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));

    public void Dispose() => Localiser.Current = _texts;

    [Theory]
    [InlineData("en", "BOOSTER", "DEFAULT", 1)]
    [InlineData("fr", "BOOSTER", "DEFAULT", 1)]
    [InlineData("en", "BOOSTER", "PLATINIUM", 2)]
    [InlineData("fr", "SOFT", "", 25000)]
    public void The_longest_rewards_fit_their_room_and_stay_clear_of_the_claim_button(string language, string reward, string id, int count)
    {
        using var engine = new Foundation.EngineScope();
        Localiser.Current.SetLanguage(language);
        var canvas = UiFactory.Canvas("c");
        var holder = UiFactory.Element(canvas, "Quests");
        holder.Stretch();
        QuestsPopup.Build(holder);
        var rows = holder.SceneObject.GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.SceneObject.Name == "Reward").ToList();
        Assert.NotEmpty(rows);
        foreach (var label in rows)
        {
            label.Text = QuestsPopup.RewardText(reward, id, count);
            Assert.False(label.Layout().Overflows, label.Text + " overflows its room: " + label.Layout().PreferredSize + " at " + label.Layout().FittedSize + " in " + label.RectTransform.Rect.Size);
            var claim = label.Transform.Parent!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Claim");
            var right = label.RectTransform.GetCanvasCorners()[2].X;
            Assert.True(right <= claim.GetComponent<RectTransform>()!.GetCanvasCorners()[0].X, "the reward runs under the claim button");
        }
    }

    // Finished, claimed and still running challenges: the running one's claim button is grey, never
    // the green of the claimed one, so a player can tell which button there is to press.
    [Fact]
    public void A_running_challenges_claim_button_looks_unlike_a_claimed_one()
    {
        using var engine = new Foundation.EngineScope();
        Quest Daily(string id, int progress, bool claimed) => new(id, "FINISH_RACES", 3, "SOFT", string.Empty, 1500, 10, "Quests.FinishRaces", true, progress, claimed);
        QuestsService.Instance.allQuestsWeighted = [Daily("finished", 3, false), Daily("claimed", 3, true), Daily("running", 1, false)];
        var canvas = UiFactory.Canvas("c");
        var holder = UiFactory.Element(canvas, "Quests");
        holder.Stretch();
        var popup = (QuestsPopup)QuestsPopup.Build(holder);

        popup.Refresh();
        var pills = holder.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.SceneObject.Name == "Claim").Take(3)
            .Select(b => (b.Interactable, b.TargetGraphic!.Color)).ToList();

        Assert.Equal([true, false, false], pills.Select(p => p.Interactable));
        Assert.Equal(pills[0].Color, pills[1].Color);
        Assert.NotEqual(pills[1].Color, pills[2].Color);

        // The challenge points' COLLECT out of reach follows the same rule.
        var collect = holder.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Collect");
        Assert.False(collect.Interactable);
        Assert.Equal(pills[2].Color, collect.TargetGraphic!.Color);
    }

    // The row of a challenge ready to claim took the popup frame's own colour and lost its outline,
    // the one row a player should see first.
    [Fact]
    public void A_challenge_ready_to_claim_keeps_its_row_on_either_popup_frame()
    {
        using var engine = new Foundation.EngineScope();
        QuestsService.Instance.allQuestsWeighted = [new("finished", "FINISH_RACES", 3, "SOFT", string.Empty, 1500, 10, "Quests.FinishRaces", true, 3, false)];
        var canvas = UiFactory.Canvas("c");
        var holder = UiFactory.Element(canvas, "Quests");
        holder.Stretch();
        var popup = (QuestsPopup)QuestsPopup.Build(holder);

        popup.Refresh();
        var row = holder.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == "Claim").Transform.Parent!.SceneObject.GetComponent<Image>()!;

        // The popup host draws its frame in one of these two.
        Assert.NotEqual(Engine.Art.Palette.PanelLight, row.Color);
        Assert.NotEqual(Engine.Art.Palette.Panel, row.Color);
    }
}
