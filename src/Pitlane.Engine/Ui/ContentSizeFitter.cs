namespace Pitlane.Engine.Ui;

/// <summary>Gives its element the size its content asks for, per axis (a list's content grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }
}
