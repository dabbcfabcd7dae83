namespace Pitlane.Game.Foundation;

/// <summary>The tutorial opponents' pictures, by tutorial race; shipped beside the loading tips.</summary>
public sealed class TutoPicturesDatabase
{
    public const string ResourcePath = "Tips/TutoPicturesDatabase.json";

    public List<TutoPicture> tutoPictures { get; set; } = [];

    /// <summary>The shipped pictures, or none (logged) when the file is missing or unreadable.</summary>
    public static TutoPicturesDatabase Load() => ShippedJson.Read<TutoPicturesDatabase>(ResourcePath, "tutorial pictures");

    /// <summary>The rival's picture of a tutorial race (<paramref name="tutoStep"/> 0, 1, …); null outside the list or the tutorial (-1).</summary>
    public string? PictureFor(int tutoStep) =>
        tutoStep >= 0 && tutoStep < tutoPictures.Count ? tutoPictures[tutoStep].playerImage : null;
}

public sealed class TutoPicture
{
    public string? playerId { get; set; }

    public string? playerImage { get; set; }
}
