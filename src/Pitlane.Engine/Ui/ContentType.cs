namespace Pitlane.Engine.Ui;

public enum ContentType
{
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,
    Name = 4,

    /// <summary>Any text, shown as one mask character per character typed.</summary>
    Password = 5,
}
