using System.Text.Json;
using Pitlane.Engine;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The scripted orders of the tutorial races, shipped under the data folder by resource name
/// ("Tuto/TutoInstructions" is the first race's). A race whose script is not shipped runs on the
/// ordinary AI.
/// </summary>
public static class TutorialScripts
{
    public static TutorialInstructions? Load(string resource)
    {
        var path = resource + ".json";
        if (Resources.LoadText(path) is not { } text)
        {
            return null;
        }

        try
        {
            return Json.Read<TutorialInstructions>(text, JsonMode.CaseInsensitive);
        }
        catch (JsonException e)
        {
            Log.Error($"The tutorial script '{path}' cannot be read: {e.Message}");
            return null;
        }
    }
}
