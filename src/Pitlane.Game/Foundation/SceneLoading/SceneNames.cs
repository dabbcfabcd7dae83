namespace Pitlane.Game.Foundation;

/// <summary>The scenes the game changes between by name.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string WelcomeView = "Welcome_View";
    public const string HQ = "HQ";
    public const string MainViewGarage = "MainView_Garage";
    public const string GarageHQ = "Garage_HQ";

    /// <summary>The headquarters opened on its facilities: the player's boot, then the facilities tab.</summary>
    public const string Facilities = "Facilities";

    /// <summary>The headquarters opened on its workshop: the player's boot, then the workshop tab.</summary>
    public const string Workshop = "Workshop";

    /// <summary>The headquarters with the account form open over it.</summary>
    public const string Account = "Account";

    /// <summary>The circuit of the first tutorial race.</summary>
    public const string TutorialCircuit = "Yas_Marina";

    /// <summary>The headquarters: always loaded together, in this order.</summary>
    public static IReadOnlyList<string> Headquarters { get; } = [HQ, MainViewGarage, GarageHQ];
}
