/*
 * Rotates each marker about its z axis to the angle of the threshold value at the same index.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>Turns threshold markers around a circular gauge to their percentages.</summary>
public sealed class TireThresholds : Component
{
    public float[] ThresholdValues = [];
    public RectTransform[] ThresholdTransforms = [];

    public void PlaceThresholds()
    {
        // Arrays of unequal length leave all markers unturned.
        if (ThresholdValues.Length != ThresholdTransforms.Length)
        {
            Log.Warning("You must have the same number of values and transforms");
            return;
        }

        for (var i = 0; i < ThresholdValues.Length; i++)
        {
            var marker = ThresholdTransforms[i];
            var fill = marker.SceneObject.GetComponent<Image>()?.FillAmount ?? 0f;
            // A percent is 3.6°, less half the marker's own filled arc: value 50 with fill 0.1
            // gives 180 − 18 = 162°.
            marker.Transform.LocalEulerAngles = new Vector3(0f, 0f, (ThresholdValues[i] * 3.6f) - (fill * 180f));
        }
    }
}
