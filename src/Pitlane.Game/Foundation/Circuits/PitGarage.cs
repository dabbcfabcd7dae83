using System.Numerics;
using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The garage of one team number: the ground path a car follows from the pit lane through its box and
/// back, and the four rectangles met in order along it. Kept in the circuit so a race runs without a scene.
/// </summary>
public struct PitGarage
{
    public int index;
    [JsonConverter(typeof(Vector2ArrayJsonConverter))]
    public Vector2[] path;
    public TriggerRect enter;
    public TriggerRect wait;
    public TriggerRect box;
    public TriggerRect exit;
}
