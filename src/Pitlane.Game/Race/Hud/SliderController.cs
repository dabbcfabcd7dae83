using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>Sizes a slider's handle and track to its separator's width every frame.</summary>
public sealed class SliderController : Component
{
    public RectTransform? Handle;
    public RectTransform? Parent;
    public RectTransform? Separator;

    protected override void Update()
    {
        if (Handle is null || Parent is null || Separator is null)
        {
            return;
        }

        var s = Separator.Size.X;
        Handle.SizeDelta = new Vector2(1.05f * s, 4f);
        Parent.SizeDelta = new Vector2(-0.95f * s, 0f);
    }
}
