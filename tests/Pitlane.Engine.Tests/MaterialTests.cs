/*
 * Checks what a Material passes to its shader, how the paint and fog blends are calculated, and
 * which lighting data a rendered frame carries. A material keeps the values set on it, but its
 * kind decides which names and types its shader reads; ShaderProperties.Find gives the matching
 * description, and ShaderValue uses it to return the set value or the default. The last test goes
 * through scene components and Runtime.Render instead, and reads the finished frame.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class MaterialTests : EngineTest
{
    // Kind, name, set as float (else vector), expected warning fragment (null: silent).
    public static TheoryData<MaterialKind, string, bool, string?> Values => new()
    {
        { MaterialKind.Lit, "_Wetness", true, null },
        { MaterialKind.Lit, "_Smoothness", true, null },
        { MaterialKind.Lit, "_EmissionColor", false, null },
        { MaterialKind.Paint, "_LiverySwitcher", true, null },
        { MaterialKind.Paint, "_PaintB3", false, null },
        { MaterialKind.Paint, "_Metalic", true, null },
        { MaterialKind.Glitch, "_ColorDrift", false, null },
        { MaterialKind.Lit, "_EmissionColor", true, "its shader reads a Vector" },
        { MaterialKind.Paint, "_LiverySwitcher", false, "its shader reads a Float" },
        { MaterialKind.Unlit, "_Wetness", true, "which its shader does not read" },
        { MaterialKind.Lit, "_wetness", true, "which its shader does not read" },
        { MaterialKind.Lit, "_LiverySwitcher", true, "which its shader does not read" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_its_shader_reads_is_silent_and_any_other_is_logged_once_but_kept(MaterialKind kind, string name, bool asFloat, string? warning)
    {
        // Names are matched with their case: a Lit material reads _Wetness but warns about
        // _wetness.
        var material = new Material("Road", kind: kind);
        using var log = Log.Capture();

        // A different value is set on each pass, so the single warning expected below is per name,
        // not per value.
        for (var i = 0; i < 3; i++)
        {
            if (asFloat)
            {
                material.SetFloat(name, 0.5f + i);
            }
            else
            {
                material.SetVector(name, new Vector4(i, 0, 0, 1));
            }
        }

        var warnings = log.Messages(LogLevel.Warning).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            var only = Assert.Single(warnings);
            Assert.Contains(warning, only);
            Assert.Contains(name, only);
        }
        Assert.True(material.HasProperty(name));
    }

    [Fact]
    public void The_shader_reads_the_value_set_with_the_right_type_else_the_default()
    {
        var paint = new Material("Body", kind: MaterialKind.Paint);
        var switcher = ShaderProperties.Find(MaterialKind.Paint, ShaderProperties.LiverySwitcher)!.Value;
        var colour = ShaderProperties.Find(MaterialKind.Paint, ShaderProperties.PaintA[0])!.Value;

        Assert.Equal(-10f, paint.ShaderValue(switcher).X);
        paint.SetVector(ShaderProperties.LiverySwitcher, new Vector4(7, 0, 0, 0));
        // The vector is stored under a name read as a float, so it is passed over and the default
        // of -10 stays in force.
        Assert.Equal(-10f, paint.ShaderValue(switcher).X);
        paint.SetFloat(ShaderProperties.LiverySwitcher, 10f);
        Assert.Equal(10f, paint.ShaderValue(switcher).X);

        paint.SetColor(ShaderProperties.PaintA[0], Color.Red);
        Assert.Equal(new Vector4(1, 0, 0, 1), paint.ShaderValue(colour));
        // Cloned while the switcher is 10; the later change to -3 must not reach the copy, so the
        // two may not share their values.
        var copy = paint.Clone();
        paint.SetFloat(ShaderProperties.LiverySwitcher, -3f);
        Assert.Equal(10f, copy.GetFloat(ShaderProperties.LiverySwitcher));
        Assert.Equal(MaterialKind.Paint, copy.Kind);
    }

    /// <summary>
    /// Linear from -10 to 10 and clamped outside: 5 gives (5 + 10) / 20 = 0.75, and 40 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(5f, 0.75f)]
    [InlineData(10f, 1f)]
    [InlineData(40f, 1f)]
    public void The_livery_switch_blends_from_the_first_paint_set_at_minus_ten_to_the_second_at_ten(float switcher, float blend) =>
        Assert.Equal(blend, ShaderProperties.PaintBlend(switcher), 4);

    /// <summary>
    /// Grows in a straight line between start and end: 60 gives (60 - 20) / (100 - 20) = 0.5.
    /// Disabled fog gives 0 even at 50, where it would otherwise count.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 0f)]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 20f, 0f)]
    [InlineData(true, 60f, 0.5f)]
    [InlineData(true, 100f, 1f)]
    [InlineData(true, 500f, 1f)]
    public void Fog_covers_nothing_before_its_start_and_everything_past_its_end(bool enabled, float distance, float amount) =>
        Assert.Equal(amount, new Fog(enabled, Color.Gray, 20f, 100f).Amount(distance), 4);

    [Fact]
    public void A_frame_carries_the_ambient_the_shadow_reach_and_at_most_eight_point_lights_with_the_first_sun_casting()
    {
        new SceneObject("cam").AddComponent<Camera>().Fog = new Fog(true, Color.Gray, 10, 90);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.ShadowStrength = 0.7f;
        new SceneObject("second sun").AddComponent<Light>();
        // Two more lamps than a frame takes; lamp8 is the ninth and the first to be left out.
        for (var i = 0; i < 10; i++)
        {
            var lamp = new SceneObject("lamp" + i).AddComponent<Light>();
            lamp.Type = LightType.Point;
        }
        Runtime.Render.Lighting.ShadowDistance = 400f;
        Runtime.Render.Lighting.AmbientSky = Color.Blue;
        using var log = Log.Capture();

        Host.RunFrames(2);

        var frame = Runtime.Render.Frame;
        Assert.Equal(400f, frame.Lighting.ShadowDistance);
        Assert.Equal(Color.Blue, frame.Lighting.AmbientSky);
        Assert.Equal(8, frame.Lights.Count(l => l.Type == LightType.Point));
        // Neither sun sets a type, so both count as directional by default; the second is still
        // carried as a light, but with its shadow strength at 0.
        Assert.Equal([0.7f, 0f], frame.Lights.Where(l => l.Type == LightType.Directional).Select(l => l.ShadowStrength));
        // Two frames were run, so the warning about the dropped lamp is given once, not once per
        // frame.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("lamp8"));
        Assert.Equal(new Fog(true, Color.Gray, 10, 90), frame.Cameras[0].Fog);
    }
}
