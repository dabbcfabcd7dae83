/*
 * Covers liveries from the id to the paint on a car. The constructor builds a car with three known
 * livery materials, A, B and C, which the swapper tests put on directly and the LiverySwitcher
 * tests change over time. Those timed tests first note the starting paint, then call Step
 * themselves, so the result depends on the seconds passed in and not on real time. The id tests
 * use pure functions and never touch the car.
 */
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Liveries;

/// <summary>Livery ids and letters, the livery swapper of a built car and the timed paint change.</summary>
[Collection(LogCollection.Name)]
public sealed class LiveryTests : IDisposable
{
    private static readonly Color Red = Color.FromBytes(200, 20, 20);
    private static readonly Color Blue = Color.FromBytes(20, 40, 200);
    private static readonly Color White = Color.FromBytes(250, 250, 250);

    /// <summary>
    /// Field initialisers run in the order written, so the engine scope exists before the scene
    /// object below is made.
    /// </summary>
    private readonly EngineScope _engine = new();
    private readonly SceneObject _car = new("Brava club coupe");
    private readonly CarLiverySwapper _swapper;
    /// <summary>
    /// Indexed like the car's livery list. The glosses 0.8, 0.2 and 0.5 differ, so a test can tell
    /// which livery a value came from.
    /// </summary>
    private readonly Material[] _liveries;

    public LiveryTests()
    {
        CarBuilder.Build(_car, new CarVO { Id = 1002, Name = "Brava club coupe", GT = 0, Liveries = [100201, 100202, 100203] });
        _car.Name = "Brava club coupe";
        // The swapper is put on the car by the build, so it can be fetched only afterwards.
        _swapper = _car.GetComponent<CarLiverySwapper>()!;
        _liveries =
        [
            Livery(LiveryPaints.Paint(Red, Blue, White, 'A'), 0.8f),
            Livery(LiveryPaints.Paint(Red, Blue, White, 'B'), 0.2f),
            Livery(LiveryPaints.Paint(Blue, White, Red, 'C'), 0.5f),
        ];
        // Replaces the built materials with the test's own. Each part gets its own list but the
        // same material instances, which lets the tests compare by reference.
        foreach (var swap in _swapper.materialsToSwap)
        {
            swap.alternateMaterials = [.. _liveries];
        }
    }

    public void Dispose() => _engine.Dispose();

    // A team names one livery id, of its first car (100101, 100102, 100103); each of its cars finds its index in its own list.
    [Theory]
    [InlineData(100102, new[] { 100101, 100102, 100103 }, 1)] // the car the id belongs to
    [InlineData(100102, new[] { 100201, 100202, 100203 }, 1)] // another model: its livery at the same place
    [InlineData(100103, new[] { 100201, 100202 }, 0)] // another model with no livery there: its first
    [InlineData(0, new[] { 100201, 100202 }, 0)] // no livery named
    [InlineData(100102, new int[0], 0)] // a car without liveries
    [InlineData(100999, new[] { 100201, 100202 }, 0)] // an id of none of the team's cars
    public void A_teams_livery_takes_the_same_place_on_each_of_its_cars(int liveryId, int[] carLiveries, int index) =>
        Assert.Equal(index, LiveryIds.IndexOn(carLiveries, liveryId, [new[] { 100101, 100102, 100103 }, carLiveries]));

    /// <summary>
    /// The gloss goes under the material's Smoothness, from where the paint change takes its start
    /// and end values.
    /// </summary>
    private static Material Livery(LiveryPaint paint, float gloss)
    {
        var m = new Material("Livery", Color.White, MaterialKind.Paint);
        m.SetTexture(LiveryPaints.Diffuse, paint);
        m.SetFloat(ShaderProperties.Smoothness, gloss);
        return m;
    }

    /// <summary>
    /// The digits after the car id 1002 count through the alphabet: 05 gives the fifth letter, E,
    /// and 010 the tenth, J. A null id falls back to A.
    /// </summary>
    [Theory]
    [InlineData(null, "_A")]
    [InlineData(100201, "_A")]
    [InlineData(100205, "_E")]
    [InlineData(1002010, "_J")]
    public void A_livery_id_gives_the_letter_of_its_number(int? id, string suffix) =>
        Assert.Equal(suffix, CarLiverySwapper.GetLiveryLetter(id));

    [Fact]
    public void A_bare_car_id_has_no_livery_number_and_shows_A_with_a_warning()
    {
        Assert.Equal("_A", CarLiverySwapper.GetLiveryLetter(1002));
        Assert.Contains("Warning: Cannot find livery", _engine.Lines);
        // The livery number fills two digits behind the car id: 1002 and 3 make 100203, whose
        // letter is C.
        Assert.Equal(100203, LiveryIds.Form(1002, 3));
        Assert.Equal('C', LiveryIds.Letter(LiveryIds.Form(1002, 3)));
    }

    [Fact]
    public void A_livery_below_the_list_is_reported_and_livery_zero_is_worn()
    {
        Assert.Equal(0, _swapper.CarLiveryIndex);
        // Moves off livery 0 first; otherwise the return to it below could not be told from
        // nothing happening.
        _swapper.SwapLivery(2);
        Assert.Same(_liveries[2], _swapper.BodyPaint!.mesh.Material);

        _swapper.SwapLivery(-1);

        Assert.Contains("Error: Trying to set a livery that is out of bounds : liveryindex = -1 but car Brava club coupe only has 3 liveries", _engine.Lines);
        Assert.Equal(0, _swapper.CarLiveryIndex);
        Assert.All(_swapper.materialsToSwap, s => Assert.Same(_liveries[0], s.mesh.Material));
        // The setter keeps a value only inside the list and changes no material.
        _swapper.CarLiveryIndex = 3;
        // With three liveries the last index is 2, so 3 is ignored and the index stays at 0.
        Assert.Equal(0, _swapper.CarLiveryIndex);
        _swapper.CarLiveryIndex = 1;
        Assert.Equal(1, _swapper.CarLiveryIndex);
        Assert.Same(_liveries[0], _swapper.BodyPaint.mesh.Material);
    }

    [Fact]
    public void Equal_colours_and_letter_are_one_paint_and_one_material_and_the_letter_lays_them_out()
    {
        var a = LiveryPaints.Paint(Red, Blue, White, 'A');
        // Paint returns the same instance for the same colours and letter, and MaterialOf does so
        // for the same paint.
        Assert.Same(a, LiveryPaints.Paint(Red, Blue, White, 'A'));
        Assert.Same(LiveryPaints.MaterialOf(a), LiveryPaints.MaterialOf(LiveryPaints.Paint(Red, Blue, White, 'A')));
        var b = LiveryPaints.Paint(Red, Blue, White, 'B');
        Assert.NotSame(a, b);
        Assert.Equal([Red, Blue, White], a.Zones);
        // Letter B swaps the first two zones, so blue becomes the main colour and goes into the
        // material's first paint vector.
        Assert.Equal([Blue, Red, White], b.Zones);
        Assert.Equal(Blue.ToVector4(), LiveryPaints.MaterialOf(b).GetVector(ShaderProperties.PaintA[0]));
    }

    [Fact]
    public void The_paint_change_runs_on_the_clock_and_ends_on_the_new_paint()
    {
        var switcher = LiverySwitcher.Instance;
        var mode = new PaintSwitchMode();
        _swapper.SwapLivery(0);
        // Puts the shared switch material on the body and copies the worn livery's gloss into it,
        // which gives the change its starting point of 0.8.
        mode.SwitchMaterial(_swapper, switcher.SwitchMaterial);
        var m = switcher.SwitchMaterial;
        Assert.Same(m, _swapper.BodyPaint!.mesh.Material);
        Assert.Equal(0.8f, m.GetFloat(LiverySwitcher.prevSmoothness));

        switcher.UseLiverySwapShader(m.GetTexture(LiverySwitcher.CarPaintA), _liveries[1].GetTexture(LiveryPaints.Diffuse), m, _liveries[1], false, 0);

        // The first pair is taken before any step, so the list holds the start, the middle and the
        // end of the change.
        var values = new List<(float Slider, float Gloss)> { (switcher.Slider, m.GetFloat(LiverySwitcher.prevSmoothness)) };
        for (var i = 0; i < 2; i++)
        {
            // Two steps of 0.75 seconds take the slider from -10 to 10. Halfway, the gloss is the
            // mean of 0.8 and 0.2, which is 0.5.
            switcher.Step(0.75f);
            values.Add((switcher.Slider, m.GetFloat(LiverySwitcher.prevSmoothness)));
        }

        Assert.Equal([(-10f, 0.8f), (0f, 0.5f), (10f, 0.2f)], values.Select(v => (v.Slider, MathF.Round(v.Gloss, 3))));
        // The gloss goes under the switch material's own names; the body's lower-case names stay unwritten.
        Assert.False(m.HasProperty(LiverySwitcher.newSmoothness));
        Assert.True(switcher.IsRunning);
        // Reaching 10 does not end the change; the next step does. It sets the slider back to -10,
        // moves the new paint into slot A and clears slot B.
        switcher.Step(1f / 60f);
        Assert.False(switcher.IsRunning);
        Assert.Equal(-10f, switcher.Slider);
        Assert.Same(_liveries[1].GetTexture(LiveryPaints.Diffuse), m.GetTexture(LiverySwitcher.CarPaintA));
        Assert.Null(m.GetTexture(LiverySwitcher.CarPaintB));
        Assert.Equal(Blue.ToVector4(), m.GetVector(ShaderProperties.PaintA[0]));

        // The change touched only the switch material, so the reset gives the body livery 0 again.
        mode.ResetMaterial(m);
        Assert.Same(_liveries[0], _swapper.BodyPaint.mesh.Material);
    }

    [Fact]
    public void Equal_paints_end_at_once_and_a_second_change_starts_again_from_minus_ten()
    {
        var switcher = LiverySwitcher.Instance;
        var m = switcher.SwitchMaterial;
        var a = _liveries[0].GetTexture(LiveryPaints.Diffuse);
        // Old and new paint are the same instance, so there is nothing to blend and the switcher
        // does not start.
        switcher.UseLiverySwapShader(a, a, m, _liveries[0], false, 0);
        Assert.False(switcher.IsRunning);
        Assert.Equal(-10f, switcher.Slider);
        Assert.Null(m.GetTexture(LiverySwitcher.CarPaintB));

        switcher.UseLiverySwapShader(a, _liveries[1].GetTexture(LiveryPaints.Diffuse), m, _liveries[1], false, 0);
        switcher.Step(0.75f);
        Assert.Equal(0f, switcher.Slider);
        var c = _liveries[2].GetTexture(LiveryPaints.Diffuse);
        // Starts a new change while the first is halfway, at slider 0. The last two arguments mark
        // it as a car-shop change to livery 2.
        switcher.UseLiverySwapShader(m.GetTexture(LiverySwitcher.CarPaintA), c, m, _liveries[2], true, 2);

        Assert.Equal(-10f, switcher.Slider);
        Assert.Same(c, m.GetTexture(LiverySwitcher.CarPaintB));
        // The car has to be known before the change ends, because the ending writes the livery
        // index to it.
        switcher.CarShopCar = _swapper;
        switcher.Step(0.75f);
        Assert.Equal(0f, switcher.Slider);
        switcher.Step(0.75f);
        // The slider is already at 10 here, so even a hundredth of a second is enough to finish.
        switcher.Step(0.01f);
        // A car-shop change leaves its livery on the podium car.
        Assert.Equal(2, _swapper.CarLiveryIndex);
        Assert.Same(c, m.GetTexture(LiverySwitcher.CarPaintA));
    }
}
