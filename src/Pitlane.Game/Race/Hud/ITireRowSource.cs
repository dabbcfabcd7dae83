namespace Pitlane.Game.Race.Hud;

/// <summary>The two tyre rows a race offers (upper and lower), as the starting-tyre screen shows them.</summary>
public interface ITireRowSource
{
    /// <summary>The picture's sprite path.</summary>
    string GetTireSprite(bool isUpperTire);

    string GetTireType(bool isUpperTire);

    string GetTireGrip(bool isUpperTire);

    string GetTireLaps(bool isUpperTire);
}
