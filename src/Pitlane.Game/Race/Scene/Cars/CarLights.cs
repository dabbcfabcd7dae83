using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene.Cars;

/// <summary>The car's brake lights, its front wheels' steering and its race number.</summary>
public sealed class CarLights : Component
{
    public const string BrakeLightsName = "Brake Lights";
    public const string NumbersName = "Race Numbers";

    public MeshRenderer? brakeLights;
    public MeshRenderer? numbers;

    /// <summary>The pivots of the front wheels.</summary>
    public Transform[] steering = [];

    public bool Braking { get; private set; }

    public int Number { get; private set; }

    public void SetBraking(bool braking)
    {
        if (braking == Braking || brakeLights?.Material is not { } material)
        {
            Braking = braking;
            return;
        }

        Braking = braking;
        material.Color = braking ? Palette.BrakeGlow : Palette.TailLight;
        material.SetColor(ShaderProperties.EmissionColor, braking ? Palette.BrakeGlow : Color.Black);
    }

    /// <summary>Turns the front wheels by the simulated steering angle (radians).</summary>
    public void Steer(float steerAngle)
    {
        var degrees = steerAngle * 57.29578f;
        foreach (var pivot in steering)
        {
            pivot.LocalEulerAngles = new System.Numerics.Vector3(0f, degrees, 0f);
        }
    }

    /// <summary>Shows a race number (1..99) on the doors and the roof; a car given none shows no plates.</summary>
    public void SetNumber(int number)
    {
        Number = number;
        if (numbers?.Material is { } material)
        {
            material.Texture = NumberPictures.For(number);
            numbers.SceneObject.SetActive(true);
        }
    }
}

/// <summary>Race-number roundels, one picture per number, made once.</summary>
public static class NumberPictures
{
    public const int Size = 64;

    private static readonly Dictionary<int, RgbaImage> s_pictures = [];
    private static readonly Lock s_lock = new();

    public static RgbaImage For(int number)
    {
        lock (s_lock)
        {
            if (!s_pictures.TryGetValue(number, out var image))
            {
                image = new RgbaImage(Size, Size);
                var painter = new Painter(image);
                painter.Circle(Size / 2f, Size / 2f, (Size / 2f) - 1f, Palette.NumberPlate);
                painter.Ring(Size / 2f, Size / 2f, (Size / 2f) - 3f, 3f, Palette.TextDark);
                var text = Math.Clamp(number, 0, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var cell = text.Length == 1 ? 7f : 6f;
                var width = (text.Length * 4f * cell) - cell;
                painter.BlockText(text, (Size - width) / 2f, (Size - (5f * cell)) / 2f, cell, Palette.TextDark);
                s_pictures[number] = image;
            }

            return image;
        }
    }
}
