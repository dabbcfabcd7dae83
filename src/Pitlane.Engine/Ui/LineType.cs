namespace Pitlane.Engine.Ui;

public enum LineType
{
    SingleLine = 0,

    /// <summary>Wraps, but Return submits.</summary>
    MultiLineSubmit = 1,

    /// <summary>Return starts a new line.</summary>
    MultiLineNewline = 2,
}
