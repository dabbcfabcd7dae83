using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Markers;

[Collection(LogCollection.Name)]
public sealed class CarLabelsTests
{
    [Theory]
    [InlineData(0, false, -25f, -25f, -45f, 1)]
    [InlineData(1, false, 25f, -25f, 45f, -1)]
    [InlineData(6, false, -25f, -25f, -45f, 1)]
    [InlineData(0, true, 0f, 0f, 0f, 1)]
    [InlineData(1, true, 0f, 0f, 0f, -1)]
    public void A_labels_pointer_turns_to_its_car_by_place_and_lies_flat_in_the_top_view(int position, bool topView, float x, float y, float angle, int sign)
    {
        Assert.Equal((new Vector2(x, y), angle, sign), RacingUI.PointerOf(position, topView));
    }

    [Theory]
    [InlineData(45f, 60f, "75%")]
    [InlineData(59.9f, 60f, "99%")]
    [InlineData(45f, 0f, "--%")]
    public void The_speed_label_is_a_share_of_the_sectors_top_speed_and_a_dash_without_one(float speed, float top, string text) =>
        Assert.Equal(text, RacingUI.SpeedText(speed, top));

    [Theory]
    [InlineData(true, false, false, "player")]
    [InlineData(false, true, false, "red")]
    [InlineData(false, true, true, "white")]
    [InlineData(false, false, false, "white")]
    public void A_place_box_takes_the_players_colour_red_for_the_rival_outside_daily_races_else_white(bool player, bool opponent, bool daily, string colour)
    {
        var expected = colour switch { "player" => Palette.Secondary, "red" => Palette.Danger, _ => Color.White };
        Assert.Equal(expected, CarPositionInfo.ColourOf(player, opponent, daily, Palette.Secondary));
    }

    [Fact]
    public void Two_set_ups_leave_one_label_parent_and_the_same_mode_again_returns_to_the_place()
    {
        using var engine = new EngineScope();
        var race = new RaceFlowFixture(laps: 1, circuit: "Catalunya");
        Assert.True(race.RunUntil(RacingState.COUNTDOWN));
        var hud = race.Root.Hud;
        hud.m_canvasRect = UiFactory.Canvas("Race HUD Canvas").SceneObject.GetComponent<RectTransform>();

        hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);
        hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);

        Assert.Single(Objects.FindAll<RectTransform>(includeInactive: true), r => r.SceneObject.Name == RacingUI.HudParentName);
        Assert.Equal(14, hud.m_carInfoBox.Length);
        hud.ToggleInfoInTopView(1);
        Assert.Equal(1, hud.m_currentToggle);
        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, true, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
        hud.ToggleInfoInTopView(1);
        Assert.Equal(0, hud.m_currentToggle);
        Assert.All(hud.m_carInfoBox, boxes => Assert.Equal([false, false, false], boxes.Select(b => b.SceneObject.ActiveSelf)));
        hud.SwitchDisplaySpeedInfo();
        Assert.All(hud.m_carSpeedText, l => Assert.True(l.SceneObject.ActiveSelf));
        hud.SwitchDisplaySpeedInfo();
        Assert.All(hud.m_carSpeedText, l => Assert.False(l.SceneObject.ActiveSelf));
    }
}
