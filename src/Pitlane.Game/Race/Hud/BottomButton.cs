using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>Gives a bottom-bar button a fixed height, keeping its width.</summary>
public sealed class BottomButton : Component
{
    /// <summary>The height in canvas units.</summary>
    public float height = 112f;

    protected override void Start() => GetComponent<RectTransform>()?.SetSizeWithCurrentAnchors(Axis.Vertical, height);
}
