using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>What the scene shader, shadows, lights, fog and render targets put on screen, read back pixel by pixel.</summary>
[Collection(NativeCollection.Name)]
public sealed class SceneLookTests(WindowSession window)
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>A top-down orthographic camera over a 10 x 20 m window of ground.</summary>
    private static Camera TopDown(Color clear)
    {
        var obj = new SceneObject("Top");
        obj.Transform.Position = new Vector3(0, 20, 0);
        obj.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = obj.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.OrthographicSize = 10f;
        camera.ClearColor = clear;
        camera.FarClip = 100f;
        return camera;
    }

    internal static SceneObject Shape(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
        return obj;
    }

    // A flat square of side count × size metres centred on the origin, facing up, in square tiles.
    private static Mesh Tiles(int count, float size)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var half = count * size / 2f;
        for (var z = 0; z <= count; z++)
        {
            for (var x = 0; x <= count; x++)
            {
                vertices.Add(new Vector3((x * size) - half, 0f, (z * size) - half));
            }
        }
        for (var z = 0; z < count; z++)
        {
            for (var x = 0; x < count; x++)
            {
                var a = (z * (count + 1)) + x;
                indices.AddRange([a, a + count + 1, a + 1, a + 1, a + count + 1, a + count + 2]);
            }
        }
        return new Mesh("Tiles") { Vertices = [.. vertices], Normals = [.. vertices.Select(_ => Vector3.UnitY)], Indices = [.. indices] };
    }

    private static Light Sun(Vector3 direction, float intensity = 1f, float shadow = 0f)
    {
        var obj = new SceneObject("Sun");
        obj.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitZ);
        var sun = obj.AddComponent<Light>();
        sun.Intensity = intensity;
        sun.ShadowStrength = shadow;
        return sun;
    }

    internal static Picture Draw(RaylibHost host, Action build, int frames = 2)
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Look", _ => build());
        runtime.Scenes.LoadScene("Look");
        runtime.Run(frames);
        return host.Renderer.ReadLastFrame()!;
    }

    /// <summary>Grey ground seen from above, a box raised over it in a shadowing sun, a lamp low over it further down.</summary>
    private static void BoxAndLamp()
    {
        TopDown(Color.Black);
        Sun(new Vector3(1, -1, 0), 0.8f, shadow: 1f);
        Shape("Ground", MeshBuilder.Plane(40, 40), new Material("Ground", Grey), Vector3.Zero);
        Shape("Box", MeshBuilder.Box(Vector3.One), new Material("Box", Grey), new Vector3(0, 2, 4));
        LowLamp();
    }

    /// <summary>A lamp 0.8 m over the ground at z = -5 (row 300 from above), lighting 2.5 m round.</summary>
    private static void LowLamp()
    {
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 0.8f, -5);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 2.5f;
        light.Intensity = 2f;
    }

    private static int Brightness(NativeColor c) => c.R + c.G + c.B;

    private static string Describe(NativeColor c) => $"({c.R}, {c.G}, {c.B})";

    [WindowFact]
    public void A_sun_shadow_darkens_the_ground_beside_a_raised_box_and_a_lamp_brightens_the_ground_near_it() => window.Run(host =>
    {
        var picture = Draw(host, BoxAndLamp);

        // y-up scene +z is up the picture; +x to the right. The box stands at z = 4 (row 120).
        var shadowed = picture[100 + 20, 120];
        var lit = picture[100 - 20, 120];
        Assert.True(Brightness(shadowed) + 60 < Brightness(lit), $"shadow {Describe(shadowed)} against lit {Describe(lit)}");
        // The lamp at z = -5 (row 300): under it against the same ground far from it.
        var pool = picture[100, 300];
        var plain = picture[100, 370];
        Assert.True(Brightness(pool) > Brightness(plain) + 60, $"lamp {Describe(pool)} against {Describe(plain)}");
    });

    /// <summary>The box over the ground in the shadowing sun, without the lamp.</summary>
    private static void BoxInSun()
    {
        TopDown(Color.Black);
        Sun(new Vector3(1, -1, 0), 0.8f, shadow: 1f);
        Shape("Ground", MeshBuilder.Plane(40, 40), new Material("Ground", Grey), Vector3.Zero);
        Shape("Box", MeshBuilder.Box(Vector3.One), new Material("Box", new Color(0.8f, 0.3f, 0.2f)), new Vector3(0, 2, 4));
    }

    [WindowFact]
    public void Low_detail_draws_no_sun_shadow_lights_matte_faces_per_vertex_as_bright_as_per_pixel_and_keeps_the_lamp() => window.Run(host =>
    {
        var full = Draw(host, BoxInSun);
        host.Renderer.LowDetail = true;
        try
        {
            var low = Draw(host, BoxInSun);
            // Where the full drawing has the box's shadow, the low one has plain lit ground.
            Assert.True(Brightness(full[100 + 20, 120]) + 60 < Brightness(full[100 - 20, 120]), "the full drawing shadows the ground");
            Assert.True(Math.Abs(Brightness(low[100 + 20, 120]) - Brightness(low[100 - 20, 120])) <= 6, $"no shadow: {Describe(low[100 + 20, 120])} against {Describe(low[100 - 20, 120])}");
            // Lit ground and the box's top, per vertex, match the per-pixel light.
            foreach (var (x, y) in new[] { (100 - 20, 120), (100, 370), (100, 120) })
            {
                Assert.True(Math.Abs(Brightness(low[x, y]) - Brightness(full[x, y])) <= 6, $"at ({x}, {y}): low {Describe(low[x, y])} against full {Describe(full[x, y])}");
            }
            // A lamp keeps the per-pixel light: its pool still shows.
            var lamp = Draw(host, BoxAndLamp);
            Assert.True(Brightness(lamp[100, 300]) > Brightness(lamp[100, 370]) + 60, $"lamp {Describe(lamp[100, 300])} against {Describe(lamp[100, 370])}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    /// <summary>Grey ground in 1 m tiles (24 m unless given) under a sun almost overhead (its sheen in the middle), a lamp low over it further down.</summary>
    private static void WetGround(float wetness, Mesh? tiles = null)
    {
        TopDown(Color.Black);
        Sun(new Vector3(0.1f, -1, 0.05f), 0.8f);
        var ground = new Material("Ground", Grey);
        ground.SetFloat(ShaderProperties.Wetness, wetness);
        Shape("Ground", tiles ?? Tiles(24, 1f), ground, Vector3.Zero);
        LowLamp();
    }

    [WindowFact]
    public void Wet_ground_at_low_detail_shows_the_sun_sheen_and_the_lamps_pool_as_the_per_pixel_light_does() => window.Run(host =>
    {
        // (100, 200) the sun's sheen, (100, 300) under the lamp, (100, 390) plain wet ground.
        var points = new[] { (100, 200), (100, 300), (100, 390) };
        var dry = Draw(host, () => WetGround(0f));
        var full = Draw(host, () => WetGround(1f));
        Assert.True(Brightness(full[100, 200]) > Brightness(full[100, 390]) + 60, $"sheen {Describe(full[100, 200])} against {Describe(full[100, 390])}");
        Assert.True(Brightness(full[100, 390]) + 60 < Brightness(dry[100, 390]), $"wet {Describe(full[100, 390])} against dry {Describe(dry[100, 390])}");
        host.Renderer.LowDetail = true;
        try
        {
            var low = Draw(host, () => WetGround(1f));
            foreach (var (x, y) in points)
            {
                Assert.True(Math.Abs(Brightness(low[x, y]) - Brightness(full[x, y])) <= 12, $"at ({x}, {y}): low {Describe(low[x, y])} against full {Describe(full[x, y])}");
            }
            Assert.True(Brightness(low[100, 300]) > Brightness(low[100, 390]) + 60, $"lamp {Describe(low[100, 300])} against {Describe(low[100, 390])}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    /// <summary>
    /// Tinted ground with a colour of its own at each corner row (warm to cool down the picture) and a
    /// faint glow, wet or dry, under the near-overhead sun, the low lamp further down.
    /// </summary>
    private static void TintedGround(float wetness)
    {
        TopDown(Color.Black);
        Sun(new Vector3(0.1f, -1, 0.05f), 0.8f);
        var ground = new Material("Ground", new Color(0.9f, 0.75f, 0.6f));
        ground.SetFloat(ShaderProperties.Wetness, wetness);
        ground.SetColor(ShaderProperties.EmissionColor, new Color(0.02f, 0.06f, 0f));
        var tiles = Tiles(24, 1f);
        tiles.Colors = [.. tiles.Vertices.Select(v => new Color(0.9f - (v.Z * 0.02f), 0.6f, 0.5f + (v.Z * 0.02f)))];
        Shape("Ground", tiles, ground, Vector3.Zero);
        LowLamp();
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Lamp_lit_ground_at_low_detail_keeps_its_tint_corner_colours_and_glow_channel_by_channel(float wetness) => window.Run(host =>
    {
        // (100, 200) the sun's sheen, (100, 300) under the lamp and round it where its highlight
        // falls off, (100, 390) plain ground.
        var full = Draw(host, () => TintedGround(wetness));
        host.Renderer.LowDetail = true;
        try
        {
            var low = Draw(host, () => TintedGround(wetness));
            foreach (var (x, y) in new[] { (100, 200), (100, 300), (100, 290), (100, 312), (88, 300), (115, 306), (100, 325), (100, 390) })
            {
                var (l, f) = (low[x, y], full[x, y]);
                Assert.True(Math.Abs(l.R - f.R) <= 6 && Math.Abs(l.G - f.G) <= 6 && Math.Abs(l.B - f.B) <= 6, $"at ({x}, {y}): low {Describe(l)} against full {Describe(f)}");
            }
            Assert.True(Brightness(low[100, 300]) > Brightness(low[100, 390]) + 60, $"lamp {Describe(low[100, 300])} against {Describe(low[100, 390])}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_lamp_over_a_large_ground_cut_into_pieces_lights_at_low_detail_the_pool_it_lights_over_a_small_one(float wetness) => window.Run(host =>
    {
        host.Renderer.LowDetail = true;
        try
        {
            var small = Draw(host, () => WetGround(wetness));
            // 200 m of 1 m tiles: cut into pieces, and the pieces into patches, on the same corners.
            var (positions, triangles) = ViewCullingTests.Grid(200, 200, 1f);
            var large = Draw(host, () => WetGround(wetness, new Mesh("Large") { Vertices = positions, Normals = [.. positions.Select(_ => Vector3.UnitY)], Indices = triangles }));
            foreach (var (x, y) in new[] { (100, 200), (100, 260), (100, 280), (100, 300), (100, 320), (100, 340), (70, 300), (130, 300), (100, 390) })
            {
                Assert.True(Math.Abs(Brightness(large[x, y]) - Brightness(small[x, y])) <= 6, $"at ({x}, {y}): large {Describe(large[x, y])} against small {Describe(small[x, y])}");
            }
            Assert.True(Brightness(large[100, 300]) > Brightness(large[100, 390]) + 60, $"lamp {Describe(large[100, 300])} against {Describe(large[100, 390])}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    /// <summary>A see-through soft dot 8 m across (rows and columns 120-280 by 20-180) laid flat over black, in blue fog or none.</summary>
    private static void SoftDotOverBlack(bool fogged)
    {
        var camera = TopDown(Color.Black);
        if (fogged)
        {
            camera.Fog = new Fog(true, new Color(0.2f, 0.3f, 0.7f), 5f, 30f);
        }
        var dot = new Material("Dot", new Color(1f, 0.85f, 0.6f, 0.9f), MaterialKind.Particle) { Texture = EffectTextures.SoftDot };
        Shape("Dot", MeshBuilder.Plane(8, 8), dot, Vector3.Zero);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_soft_dot_at_low_detail_fades_from_its_middle_to_its_rim_as_its_picture_does(bool fogged) => window.Run(host =>
    {
        var full = Draw(host, () => SoftDotOverBlack(fogged));
        host.Renderer.LowDetail = true;
        try
        {
            var low = Draw(host, () => SoftDotOverBlack(fogged));
            // Out from the middle along a row and along the diagonal, past the rim into the square's corner.
            for (var step = 0; step <= 78; step += 6)
            {
                foreach (var (x, y) in new[] { (100 + step, 200), (100 + step, 200 + step) })
                {
                    var (l, f) = (low[x, y], full[x, y]);
                    Assert.True(Math.Abs(l.R - f.R) <= 4 && Math.Abs(l.G - f.G) <= 4 && Math.Abs(l.B - f.B) <= 4, $"at ({x}, {y}): low {Describe(l)} against full {Describe(f)}");
                }
            }
            Assert.True(Brightness(low[100, 200]) > 300, $"middle {Describe(low[100, 200])}");
            Assert.True(Brightness(low[140, 200]) is > 40 and < 200, $"half way out {Describe(low[140, 200])}");
            Assert.True(Brightness(low[172, 272]) <= 3, $"the square's corner, past the rim {Describe(low[172, 272])}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    // The ground cursor's ring is worked out at low detail: seen at a little over its picture's size
    // and at nearly three times it (as close behind the player's car), with and without fog, the
    // ring and its middle hold the picture's colours, its edges ramp within a part of the ring's
    // contrast of the filtered picture, and it covers as much.
    [WindowTheory]
    [InlineData(8f, false)]
    [InlineData(18f, false)]
    [InlineData(18f, true)]
    public void The_ground_cursor_s_ring_at_low_detail_covers_the_pixels_its_picture_covers(float side, bool fogged) => window.Run(host =>
    {
        void RingOverBlack()
        {
            var camera = TopDown(Color.Black);
            if (fogged)
            {
                camera.Fog = new Fog(true, new Color(0.2f, 0.3f, 0.7f), 5f, 30f);
            }
            var ring = new Material("Ring", new Color(0.3f, 0.9f, 0.4f, 0.8f), MaterialKind.Particle) { Texture = EffectTextures.Ring };
            Shape("Ring", MeshBuilder.Plane(side, side), ring, Vector3.Zero);
        }

        var full = Draw(host, RingOverBlack);
        host.Renderer.LowDetail = true;
        try
        {
            var low = Draw(host, RingOverBlack);
            // 20 pixels a metre; the ring's edges in window pixels out from the middle, and how far a
            // picture's pixel reaches in the window.
            var scale = side * 20f / EffectTextures.RingSize;
            var (outer, inner) = (EffectTextures.RingRadius * scale, (EffectTextures.RingRadius - EffectTextures.RingThickness) * scale);
            var (worstInside, worstEdge, coverLow, coverFull) = (0, 0, 0L, 0L);
            for (var y = 0; y < low.Height; y++)
            {
                for (var x = 0; x < low.Width; x++)
                {
                    var (l, f) = (low[x, y], full[x, y]);
                    var apart = Math.Max(Math.Abs(l.R - f.R), Math.Max(Math.Abs(l.G - f.G), Math.Abs(l.B - f.B)));
                    var r = MathF.Sqrt(((x + 0.5f - 100f) * (x + 0.5f - 100f)) + ((y + 0.5f - 200f) * (y + 0.5f - 200f)));
                    var nearEdge = MathF.Min(MathF.Abs(r - outer), MathF.Abs(r - inner)) < 1.5f * scale + 1f;
                    (worstEdge, worstInside) = nearEdge ? (Math.Max(worstEdge, apart), worstInside) : (worstEdge, Math.Max(worstInside, apart));
                    (coverLow, coverFull) = (coverLow + Brightness(l), coverFull + Brightness(f));
                }
            }
            var onRing = low[100, 200 + (int)MathF.Round((outer + inner) / 2f)];
            var contrast = Math.Max(onRing.R, Math.Max(onRing.G, onRing.B));
            Assert.True(contrast > 100, $"on the ring {Describe(onRing)}");
            Assert.True(Brightness(low[100, 200]) <= 3, $"inside the ring {Describe(low[100, 200])}");
            Assert.True(worstInside <= 4, $"away from its edges low detail strays {worstInside} levels from the picture");
            Assert.True(worstEdge <= contrast / 4, $"at its edges low detail strays {worstEdge} levels from the picture, on a ring of {Describe(onRing)}");
            Assert.True(Math.Abs(coverLow - coverFull) <= coverFull / 25, $"the ring covers {coverLow} against the picture's {coverFull}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_keeps_its_shadow_map_at_low_detail_shows_the_sun_shadow_there_as_dark_as_at_full_detail(bool low) => window.Run(host =>
    {
        host.Renderer.LowDetail = low;
        try
        {
            var picture = Draw(host, () =>
            {
                EngineRuntime.RequireCurrent().Render.Lighting.ShadowMapAtLowDetail = true;
                BoxInSun();
            });
            var shadowed = picture[100 + 20, 120];
            var lit = picture[100 - 20, 120];
            Assert.True(Brightness(shadowed) + 60 < Brightness(lit), $"shadow {Describe(shadowed)} against lit {Describe(lit)}");
            // Well inside the shadow the single tap finds the same darkness as the four.
            host.Renderer.LowDetail = false;
            var reference = Draw(host, BoxInSun);
            Assert.True(Math.Abs(Brightness(shadowed) - Brightness(reference[100 + 20, 120])) <= 12, $"low {Describe(shadowed)} against full {Describe(reference[100 + 20, 120])}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    [WindowFact]
    public void Each_lamp_lights_its_own_pool_whatever_the_number_of_lamps_one_view_after_another() => window.Run(host =>
    {
        // Eight places 5 m apart on a grey ground; a view lights the first n of them. The counts go
        // up and back down, so a program kept from an earlier view with another count would show.
        var spots = new (float X, float Z)[] { (-2.5f, -7.5f), (2.5f, -7.5f), (-2.5f, -2.5f), (2.5f, -2.5f), (-2.5f, 2.5f), (2.5f, 2.5f), (-2.5f, 7.5f), (2.5f, 7.5f) };
        foreach (var count in new[] { 1, 3, SceneLighting.MaxPointLights, 2 })
        {
            var picture = Draw(host, () =>
            {
                TopDown(Color.Black);
                Sun(new Vector3(0, -1, 0), 0.3f);
                Shape("Ground", MeshBuilder.Plane(40, 40), new Material("Ground", Grey), Vector3.Zero);
                foreach (var (x, z) in spots.Take(count))
                {
                    var lamp = new SceneObject("Lamp");
                    lamp.Transform.Position = new Vector3(x, 0.8f, z);
                    var light = lamp.AddComponent<Light>();
                    light.Type = LightType.Point;
                    light.Range = 2.5f;
                    light.Intensity = 2f;
                }
            });
            // 20 pixels a metre; +x to the right, +z up the picture.
            var plain = Brightness(picture[100, 200]);
            for (var i = 0; i < spots.Length; i++)
            {
                var under = picture[100 + (int)(spots[i].X * 20), 200 - (int)(spots[i].Z * 20)];
                var lit = Brightness(under) > plain + 60;
                Assert.True(lit == i < count, $"{count} lamps, place {i}: {Describe(under)} against plain {plain}");
            }
        }
    });

    [WindowFact]
    public void Pieces_each_reached_by_one_lamp_show_that_lamps_colour_under_it() => window.Run(host =>
    {
        // Eight 4 m squares 5 m apart, each its own mesh with one lamp over it in its own colour: a
        // square is drawn carrying only the lamp that reaches it, so a lamp's colour or place
        // handed to the wrong program would show on the wrong square.
        var spots = new (float X, float Z)[] { (-2.5f, -7.5f), (2.5f, -7.5f), (-2.5f, -2.5f), (2.5f, -2.5f), (-2.5f, 2.5f), (2.5f, 2.5f), (-2.5f, 7.5f), (2.5f, 7.5f) };
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Red, Color.Green, Color.Blue, Color.Red, Color.Green };
        var picture = Draw(host, () =>
        {
            TopDown(Color.Black);
            Sun(new Vector3(0, -1, 0), 0.3f);
            var ground = new Material("Ground", Grey);
            for (var i = 0; i < spots.Length; i++)
            {
                Shape("Square " + i, MeshBuilder.Plane(4, 4), ground, new Vector3(spots[i].X, 0f, spots[i].Z));
                var lamp = new SceneObject("Lamp " + i);
                lamp.Transform.Position = new Vector3(spots[i].X, 0.8f, spots[i].Z);
                var light = lamp.AddComponent<Light>();
                light.Type = LightType.Point;
                light.Range = 2.5f;
                light.Intensity = 2f;
                light.Color = colours[i];
            }
        });
        for (var i = 0; i < spots.Length; i++)
        {
            var under = picture[100 + (int)(spots[i].X * 20), 200 - (int)(spots[i].Z * 20)];
            var channels = new[] { (int)under.R, under.G, under.B };
            var strongest = Array.IndexOf(channels, channels.Max());
            var expected = i % 3;
            Assert.True(strongest == expected && channels[expected] > channels.Where((_, c) => c != expected).Max() + 60, $"square {i}: {Describe(under)}");
        }
    });

    [WindowFact]
    public void Meshes_sharing_a_material_show_its_values_as_they_are_in_each_frame() => window.Run(host =>
    {
        // Two squares share a material, a third between them in the draw order (nearest first)
        // has its own; the shared one's glow changes between frames. A program that kept the
        // values from the draw before would show the old glow on one of them, or the other's.
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        var shared = new Material("Shared", Grey);
        runtime.Scenes.Register("Look", _ =>
        {
            TopDown(Color.Black);
            Sun(new Vector3(0, -1, 0), 0.3f);
            var other = new Material("Other", Grey);
            other.SetColor(ShaderProperties.EmissionColor, new Color(0f, 0f, 0.6f));
            Shape("A", MeshBuilder.Plane(2, 2), shared, new Vector3(0f, 0f, -1f));
            Shape("B", MeshBuilder.Plane(2, 2), other, new Vector3(0f, 0f, -4.5f));
            Shape("C", MeshBuilder.Plane(2, 2), shared, new Vector3(0f, 0f, -8f));
        });
        runtime.Scenes.LoadScene("Look");
        foreach (var (glow, hue) in new[] { (new Color(0.6f, 0f, 0f), "red"), (new Color(0f, 0.6f, 0f), "green"), (Color.Black, "grey") })
        {
            shared.SetColor(ShaderProperties.EmissionColor, glow);
            runtime.Run(1);
            var picture = host.Renderer.ReadLastFrame()!;
            // 20 pixels a metre, z = 0 at row 200 and -z down the picture.
            Assert.Equal((hue, "blue", hue), (Hue(picture[100, 220]), Hue(picture[100, 290]), Hue(picture[100, 360])));
        }
    });

    // The channel that stands out by more than 60 over both others, or grey.
    private static string Hue(NativeColor c) =>
        c.R > c.G + 60 && c.R > c.B + 60 ? "red" : c.G > c.R + 60 && c.G > c.B + 60 ? "green" : c.B > c.R + 60 && c.B > c.G + 60 ? "blue" : "grey";

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lamp_meant_for_the_ground_leaves_car_paint_beside_it_unlit(bool lightsPaint) => window.Run(host =>
    {
        Picture Scene(bool lamp) => Draw(host, () =>
        {
            TopDown(Color.Black);
            Sun(new Vector3(0, -1, 0), 0.3f);
            Shape("Ground", MeshBuilder.Plane(40, 40), new Material("Ground", Grey), Vector3.Zero);
            // White corners pick all three paints: dark ones sum to a mid grey.
            var paint = new Material("Paint", Grey, MaterialKind.Paint);
            foreach (var name in ShaderProperties.PaintA.Concat(ShaderProperties.PaintB))
            {
                paint.SetVector(name, new Vector4(0.1f, 0.1f, 0.1f, 1f));
            }
            Shape("Paint", MeshBuilder.Plane(4, 4), paint, new Vector3(-2.5f, 0.05f, 0f));
            if (lamp)
            {
                var obj = new SceneObject("Lamp");
                obj.Transform.Position = new Vector3(0f, 0.8f, 0f);
                var light = obj.AddComponent<Light>();
                light.Type = LightType.Point;
                light.Range = 5f;
                light.Intensity = 2f;
                light.LightsPaint = lightsPaint;
            }
        });
        var dark = Scene(lamp: false);
        var lit = Scene(lamp: true);

        // 20 pixels a metre: the paint's near edge 0.5 m from the lamp, the bare ground as far on the other side.
        var paint = (X: 100 - 15, Y: 200);
        var ground = (X: 100 + 15, Y: 200);
        Assert.True(Brightness(lit[ground.X, ground.Y]) > Brightness(dark[ground.X, ground.Y]) + 60, $"ground {Describe(lit[ground.X, ground.Y])} against {Describe(dark[ground.X, ground.Y])}");
        var gain = Brightness(lit[paint.X, paint.Y]) - Brightness(dark[paint.X, paint.Y]);
        Assert.True(lightsPaint ? gain > 60 : gain == 0, $"paint {Describe(lit[paint.X, paint.Y])} against {Describe(dark[paint.X, paint.Y])}");
    });

    [WindowTheory]
    [InlineData(10, 0, -5, "red")]
    [InlineData(0, 0, 0, "blue")]
    [InlineData(0, 5, 0, "green")]
    [InlineData(-1, -2, -3, "red")]
    public void Solid_meshes_are_drawn_in_rising_draw_order_and_otherwise_in_scene_order(int red, int green, int blue, string shown) => window.Run(host =>
    {
        // Three identical squares in one plane: the depth test lets the last one drawn show.
        var picture = Draw(host, () =>
        {
            TopDown(Color.Black);
            Shape("Red", MeshBuilder.Plane(8, 8), new Material("Red", Color.Red, MaterialKind.Unlit) { DrawOrder = red }, Vector3.Zero);
            Shape("Green", MeshBuilder.Plane(8, 8), new Material("Green", Color.Green, MaterialKind.Unlit) { DrawOrder = green }, Vector3.Zero);
            Shape("Blue", MeshBuilder.Plane(8, 8), new Material("Blue", Color.Blue, MaterialKind.Unlit) { DrawOrder = blue }, Vector3.Zero);
        });

        var c = picture[100, 200];
        var seen = c.R > 200 && c.G < 60 && c.B < 60 ? "red" : c.G > 200 && c.R < 60 && c.B < 60 ? "green" : c.B > 200 && c.R < 60 && c.G < 60 ? "blue" : Describe(c);
        Assert.Equal(shown, seen);
    });

    // Solid draws skip blending, but only where it cannot show: see-through corners on a solid
    // material still mix with what lies behind.
    [WindowTheory]
    [InlineData(1f, "red")]
    [InlineData(0.5f, "mixed")]
    public void A_solid_material_covers_what_lies_behind_unless_its_corners_are_see_through(float cornerAlpha, string shown) => window.Run(host =>
    {
        var picture = Draw(host, () =>
        {
            TopDown(Color.Black);
            Shape("Blue", MeshBuilder.Plane(8, 8), new Material("Blue", Color.Blue, MaterialKind.Unlit) { DrawOrder = -1 }, Vector3.Zero);
            var red = MeshBuilder.Plane(8, 8);
            red.Colors = [.. Enumerable.Repeat(Color.White.WithAlpha(cornerAlpha), red.Vertices.Length)];
            Shape("Red", red, new Material("Red", Color.Red, MaterialKind.Unlit), Vector3.Zero);
        });

        var c = picture[100, 200];
        var seen = c.R > 200 && c.B < 60 ? "red" : c.R is > 90 and < 170 && c.B is > 90 and < 170 ? "mixed" : Describe(c);
        Assert.Equal(shown, seen);
    });

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_ground_cut_into_pieces_is_drawn_wherever_the_camera_sees_it(bool low) => window.Run(host =>
    {
        var green = new Color(0.2f, 0.7f, 0.2f);
        var picture = Draw(host, () =>
        {
            // Low over the ground looking along it: pieces behind, beside and far ahead of the eye.
            var obj = new SceneObject("Low");
            obj.Transform.Position = new Vector3(3, 1.5f, -40);
            obj.Transform.LookAt(new Vector3(0, 0, 60));
            var camera = obj.AddComponent<Camera>();
            camera.ClearColor = Color.Black;
            camera.FarClip = 1000f;
            Sun(new Vector3(0, -1, 0.3f), 1f, shadow: low ? 0f : 1f);
            var (positions, triangles) = ViewCullingTests.Grid(200, 200, 1f);
            var ground = new Mesh("Ground") { Vertices = positions, Indices = triangles };
            ground.RecalculateNormals();
            Shape("Ground", ground, new Material("Ground", green), Vector3.Zero);
        });

        // Every row from the bottom of the picture to just under the horizon shows ground.
        foreach (var (x, y) in new[] { (5, 395), (100, 395), (194, 395), (5, 300), (194, 300), (100, 230) })
        {
            var c = picture[x, y];
            Assert.True(c.G > 60 && c.G > c.R + 30, $"ground at ({x}, {y}): {Describe(c)}");
        }
    });

    // One face of 400 m takes its fog per pixel; tiles small beside the fog's depth take it from
    // their corners, and when their colour is the same all over (lit per vertex, or unlit) the
    // whole fogged colour comes from the corners.
    [WindowTheory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Fog_tints_the_far_ground_and_leaves_the_near_ground(bool smallTiles, bool lowDetail, bool unlit) => window.Run(host =>
    {
        var fogColour = new Color(1f, 0f, 1f);
        host.Renderer.LowDetail = lowDetail;
        try
        {
            var picture = Draw(host, () =>
            {
                var obj = new SceneObject("Low");
                obj.Transform.Position = new Vector3(0, 1.5f, 0);
                obj.Transform.LookAt(new Vector3(0, 0.5f, 30));
                var camera = obj.AddComponent<Camera>();
                camera.ClearColor = fogColour;
                camera.FarClip = 500f;
                camera.Fog = new Fog(true, fogColour, 3f, 15f);
                Sun(new Vector3(0, -1, 0.3f));
                var ground = new Material("Ground", new Color(0.2f, 0.6f, 0.2f), unlit ? MaterialKind.Unlit : MaterialKind.Lit);
                Shape("Ground", smallTiles ? Tiles(120, 0.8f) : MeshBuilder.Plane(400, 400), ground, Vector3.Zero);
            });

            var near = picture[100, 395];
            var far = picture[100, 215];
            Assert.True(near.G > near.R && near.G > near.B, $"near ground {Describe(near)}");
            Assert.True(far.R > 180 && far.B > 180 && far.G < 90, $"far ground {Describe(far)}");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    // At low detail the paint and its sun light are worked out at the corners: the same colour.
    [WindowTheory]
    [InlineData(-10f, true, false)]
    [InlineData(10f, false, false)]
    [InlineData(-10f, true, true)]
    [InlineData(10f, false, true)]
    public void The_livery_switch_shows_the_first_paint_set_at_minus_ten_and_the_second_at_ten(float switcher, bool first, bool lowDetail) => window.Run(host =>
    {
        void Body()
        {
            TopDown(Color.Black);
            Sun(new Vector3(0.3f, -1, 0.2f));
            var mesh = MeshBuilder.Box(new Vector3(6, 1, 6));
            mesh.Colors = [.. Enumerable.Repeat(Color.Red, mesh.Vertices.Length)];
            var paint = new Material("Paint", Color.Black, MaterialKind.Paint);
            paint.SetColor(ShaderProperties.PaintA[0], new Color(0.9f, 0.1f, 0.1f));
            paint.SetColor(ShaderProperties.PaintB[0], new Color(0.1f, 0.1f, 0.9f));
            paint.SetFloat(ShaderProperties.LiverySwitcher, switcher);
            paint.SetFloat(ShaderProperties.Smoothness, 0.8f);
            Shape("Body", mesh, paint, Vector3.Zero);
        }

        var full = Draw(host, Body);
        host.Renderer.LowDetail = lowDetail;
        try
        {
            var picture = Draw(host, Body);
            var c = picture[100, 200];
            Assert.True(first ? c.R > c.B + 80 : c.B > c.R + 80, $"paint at {switcher}: {Describe(c)}");
            foreach (var (x, y) in new[] { (100, 200), (60, 160), (140, 240) })
            {
                Assert.True(Math.Abs(Brightness(picture[x, y]) - Brightness(full[x, y])) <= 6, $"at ({x}, {y}): {Describe(picture[x, y])} against full {Describe(full[x, y])}");
            }
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    // At low detail car paint takes its rim (power 4) and the sun's highlight by squaring: seen from
    // above, a glossy dome's top holds the highlight and its sides the rim, and every pixel stays
    // within a few levels of the powers the full detail and any other rim power still take.
    [WindowFact]
    public void At_low_detail_car_paint_keeps_its_rim_and_sun_highlight_within_a_few_levels_of_the_powers() => window.Run(host =>
    {
        static Action Dome(float rimPower) => () =>
        {
            TopDown(Color.Black);
            Sun(new Vector3(0.2f, -1, 0.1f), 0.7f);
            var paint = new Material("Paint", Color.Black, MaterialKind.Paint);
            paint.SetColor(ShaderProperties.PaintA[0], new Color(0.1f, 0.15f, 0.35f));
            paint.SetFloat(ShaderProperties.Smoothness, 0.8f);
            paint.SetFloat(ShaderProperties.FresnelPower, rimPower);
            Shape("Body", MeshBuilder.Dome(4f, 24, 8, Color.Red), paint, Vector3.Zero);
        };

        var full = Draw(host, Dome(SceneShader.RimFourPower));
        host.Renderer.LowDetail = true;
        try
        {
            var squared = Draw(host, Dome(SceneShader.RimFourPower));
            var powered = Draw(host, Dome(SceneShader.RimFourPower + 1e-4f));
            static int Apart(NativeColor a, NativeColor b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            var (worstRim, worstFull) = (0, 0);
            for (var y = 0; y < squared.Height; y++)
            {
                for (var x = 0; x < squared.Width; x++)
                {
                    worstRim = Math.Max(worstRim, Apart(squared[x, y], powered[x, y]));
                    worstFull = Math.Max(worstFull, Apart(squared[x, y], full[x, y]));
                }
            }
            // The highlight near the dome's top against the plain paint halfway out, and the rim near
            // its edge (3.8 m out, 20 pixels a metre) against the paint a little further in.
            var plain = Brightness(squared[100 + 45, 200]);
            var highlight = 0;
            for (var y = 185; y <= 215; y++)
            {
                for (var x = 85; x <= 115; x++)
                {
                    highlight = Math.Max(highlight, Brightness(squared[x, y]) - plain);
                }
            }
            var rim = Brightness(squared[100 + 76, 200]) - Brightness(squared[100 + 60, 200]);
            Assert.True(highlight > 200, $"highlight {highlight} over the plain paint {Describe(squared[145, 200])}");
            Assert.True(rim > 50, $"rim {Describe(squared[176, 200])} against {Describe(squared[160, 200])}");
            Assert.True(worstRim <= 2, $"rim by squaring strays {worstRim} levels from the power");
            Assert.True(worstFull <= 6, $"low detail paint strays {worstFull} levels from the full detail");
        }
        finally
        {
            host.Renderer.LowDetail = false;
        }
    });

    [WindowFact]
    public void A_camera_picture_shows_upright_through_an_overlay_and_a_capture_reads_back_upright_even_at_2160_by_3840() => window.Run(host =>
    {
        RenderTexture? picture = null;
        CameraCapture? small = null;
        CameraCapture? large = null;
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Target", _ =>
        {
            // Red up the picture (+z), blue down it, seen by a top-down camera into a picture.
            var top = TopDown(new Color(0, 0, 0, 0));
            picture = new RenderTexture(64, 128, "Minimap");
            top.TargetTexture = picture;
            top.RenderShadows = false;
            var unlitRed = new Material("Red", Color.Red, MaterialKind.Unlit);
            var unlitBlue = new Material("Blue", Color.Blue, MaterialKind.Unlit);
            Shape("North", MeshBuilder.Plane(40, 20), unlitRed, new Vector3(0, 0, 10));
            Shape("South", MeshBuilder.Plane(40, 20), unlitBlue, new Vector3(0, 0, -10));
            var window = new SceneObject("Window").AddComponent<Camera>();
            window.ClearColor = Color.White;
            window.CullingMask = 0;
        });
        runtime.Scenes.LoadScene("Target");
        runtime.Render.CollectingOverlay += (items, screen) =>
            items.Add(new OverlayItem(OverlayKind.Quad, new Rect(0, 0, screen.WindowWidth, screen.WindowHeight), Color.White, 0, Texture: picture));
        runtime.Run(1);
        var camera = runtime.Render.Frame.Cameras[0].Camera;
        small = CameraCapture.Request(camera, 32, 64);
        large = CameraCapture.Request(camera, 2160, 3840);
        runtime.Run(2);

        var frame = host.Renderer.ReadLastFrame()!;
        Assert.True(frame[100, 50].R > 200 && frame[100, 50].B < 60, $"top of the shown picture {Describe(frame[100, 50])}");
        Assert.True(frame[100, 350].B > 200 && frame[100, 350].R < 60, $"bottom of the shown picture {Describe(frame[100, 350])}");

        foreach (var capture in new[] { small!, large! })
        {
            Assert.True(capture.IsDone && !capture.Failed);
            var p = capture.Picture!;
            Assert.Equal((capture.Width, capture.Height), (p.Width, p.Height));
            Assert.Equal((255, 0, 0, 255), Pixel(p, p.Width / 2, p.Height / 8));
            Assert.Equal((0, 0, 255, 255), Pixel(p, p.Width / 2, p.Height * 7 / 8));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraCapture.Request(camera, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraCapture.Request(camera, 10, RenderTexture.MaxSize + 1));
    });

    // A top-down camera drawing a 40 m plane into a 64 x 128 picture, and a window camera that draws no scene of its own.
    private static (Camera Top, RenderTexture Picture, SceneObject Plane) PlaneInPicture(Material material)
    {
        var top = TopDown(new Color(0, 0, 0, 0));
        var picture = new RenderTexture(64, 128, "Picture");
        top.TargetTexture = picture;
        top.RenderShadows = false;
        var plane = Shape("Plane", MeshBuilder.Plane(40, 40), material, Vector3.Zero);
        var window = new SceneObject("Window").AddComponent<Camera>();
        window.ClearColor = Color.Black;
        window.CullingMask = 0;
        window.Depth = 1;
        return (top, picture, plane);
    }

    [WindowFact]
    public void A_camera_picture_drawn_every_frame_is_shown_a_frame_late_and_as_drawn_when_first_drawn_after_a_pause_drawn_over_or_kept_waiting_for() => window.Run(host =>
    {
        // The colour the picture's camera sees each frame (null: the camera is off that frame),
        // and the colour the window must show through its picture that frame.
        Color?[] seen = [Color.Red, Color.Blue, Color.Green, null, Color.White, Color.Red];
        var cases = new (string Name, ClearFlags Clear, bool Late, Color[] Shown)[]
        {
            ("cleared, shown late", ClearFlags.SolidColor, true, [Color.Red, Color.Red, Color.Blue, Color.Green, Color.White, Color.White]),
            ("cleared, waited for", ClearFlags.SolidColor, false, [Color.Red, Color.Blue, Color.Green, Color.Green, Color.White, Color.Red]),
            ("drawn over", ClearFlags.DepthOnly, true, [Color.Red, Color.Blue, Color.Green, Color.Green, Color.White, Color.Red]),
        };
        foreach (var (name, clear, late, shown) in cases)
        {
            RenderTexture? picture = null;
            Camera? top = null;
            MeshRenderer? plane = null;
            using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
            runtime.Scenes.Register("Picture", _ =>
            {
                (top, picture, var shape) = PlaneInPicture(new Material("Plane", Color.Red, MaterialKind.Unlit));
                top.ClearFlags = clear;
                plane = shape.GetComponent<MeshRenderer>();
            });
            runtime.Scenes.LoadScene("Picture");
            runtime.Render.CollectingOverlay += (items, screen) =>
                items.Add(new OverlayItem(OverlayKind.Quad, new Rect(0, 0, screen.WindowWidth, screen.WindowHeight), Color.White, 0, Texture: picture));
            host.Renderer.ShowPicturesAFrameLate = late;
            try
            {
                for (var frame = 0; frame < seen.Length; frame++)
                {
                    top!.Enabled = seen[frame] is not null;
                    if (seen[frame] is { } colour)
                    {
                        plane!.Material = new Material("Plane", colour, MaterialKind.Unlit);
                    }
                    runtime.Run(1);
                    var pixel = host.Renderer.ReadLastFrame()![100, 200];
                    var (r, g, b, _) = shown[frame].ToBytes();
                    Assert.True(Math.Abs(pixel.R - r) + Math.Abs(pixel.G - g) + Math.Abs(pixel.B - b) < 30, $"{name}, frame {frame + 1}: {Describe(pixel)} where ({r}, {g}, {b}) was due");
                }
            }
            finally
            {
                host.Renderer.ShowPicturesAFrameLate = true;
            }
        }
    });

    [WindowFact]
    public void A_camera_picture_whose_scene_stays_the_same_is_copied_from_a_kept_one_and_drawn_again_on_any_change() => window.Run(host =>
    {
        RenderTexture? picture = null;
        Camera? top = null;
        SceneObject? plane = null;
        var material = new Material("Plane", Color.Red, MaterialKind.Unlit);
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Still", _ =>
        {
            (top, picture, plane) = PlaneInPicture(material);
        });
        runtime.Scenes.LoadScene("Still");
        runtime.Render.CollectingOverlay += (items, screen) =>
            items.Add(new OverlayItem(OverlayKind.Quad, new Rect(0, 0, screen.WindowWidth, screen.WindowHeight), Color.White, 0, Texture: picture));
        // Each frame: what changes before it, the colour the window must show, and whether the
        // scene is copied (the same scene as the two frames before: once to be kept, then copied).
        var steps = new (string Change, Action Act, Color Shown, bool Copied)[]
        {
            ("first frame", () => { }, Color.Red, false),
            ("same, kept", () => { }, Color.Red, false),
            ("same", () => { }, Color.Red, true),
            ("same again", () => { }, Color.Red, true),
            ("material colour", () => material.Color = Color.Blue, Color.Blue, false),
            ("same after the colour", () => { }, Color.Blue, false),
            ("copied after the colour", () => { }, Color.Blue, true),
            ("moved out of sight", () => plane!.Transform.Position = new Vector3(100f, 0f, 0f), Color.Black, false),
            ("same out of sight", () => { }, Color.Black, false),
            ("copied out of sight", () => { }, Color.Black, true),
            ("moved back", () => plane!.Transform.Position = Vector3.Zero, Color.Blue, false),
            ("same back", () => { }, Color.Blue, false),
            ("copied back", () => { }, Color.Blue, true),
            ("camera moved off it", () => top!.Transform.Position = new Vector3(100f, 20f, 0f), Color.Black, false),
            ("camera back", () => top!.Transform.Position = new Vector3(0f, 20f, 0f), Color.Blue, false),
            ("another material", () => plane!.GetComponent<MeshRenderer>()!.Material = new Material("Green", Color.Green, MaterialKind.Unlit), Color.Green, false),
            ("lit: follows the lights", () => plane!.GetComponent<MeshRenderer>()!.Material = new Material("Lit", Color.White), Color.White, false),
            ("lit, same", () => { }, Color.White, false),
            ("lit, same again", () => { }, Color.White, false),
            ("unlit after lit", () => plane!.GetComponent<MeshRenderer>()!.Material = material, Color.Blue, false),
            ("same after lit", () => { }, Color.Blue, false),
            ("copied after lit", () => { }, Color.Blue, true),
        };
        host.Renderer.ShowPicturesAFrameLate = false;
        try
        {
            foreach (var (change, act, shown, copied) in steps)
            {
                act();
                runtime.Run(1);
                var pixel = host.Renderer.ReadLastFrame()![100, 200];
                Assert.True(copied == (host.Renderer.StillScenesCopied == 1), $"{change}: {host.Renderer.StillScenesCopied} copied");
                if (shown == Color.White)
                {
                    // Lit: only that it shows, lit by whatever light the test scene has.
                    Assert.True(pixel.R > 40 && Math.Abs(pixel.R - pixel.G) < 30 && Math.Abs(pixel.R - pixel.B) < 30, $"{change}: {Describe(pixel)}");
                    continue;
                }
                var (r, g, b, _) = shown.ToBytes();
                Assert.True(Math.Abs(pixel.R - r) + Math.Abs(pixel.G - g) + Math.Abs(pixel.B - b) < 30, $"{change}: {Describe(pixel)} where ({r}, {g}, {b}) was due");
            }
        }
        finally
        {
            host.Renderer.ShowPicturesAFrameLate = true;
        }
    });

    [WindowFact]
    public void Lens_drops_bend_the_scene_finished_the_frame_before_but_the_scene_just_drawn_after_a_start_a_cut_or_a_pause() => window.Run(host =>
    {
        // Each frame: the colour the camera sees, whether the camera cuts to another place first,
        // whether the drops are on; then the colour the window must show that frame.
        var frames = new (Color Seen, bool Cut, bool Drops)[]
        {
            (Color.Red, false, true), (Color.Blue, false, true), (Color.Green, false, true), (Color.White, true, true),
            (Color.Red, false, true), (Color.Blue, false, false), (Color.Green, false, true), (Color.White, false, true),
        };
        var cases = new (string Name, bool Late, Color[] Shown)[]
        {
            ("shown late", true, [Color.Red, Color.Red, Color.Blue, Color.White, Color.White, Color.Blue, Color.Green, Color.Green]),
            ("waited for", false, [Color.Red, Color.Blue, Color.Green, Color.White, Color.Red, Color.Blue, Color.Green, Color.White]),
        };
        foreach (var (name, late, shown) in cases)
        {
            Camera? top = null;
            MeshRenderer? plane = null;
            Pitlane.Engine.Rendering.PostEffects.RainDropsEffect? drops = null;
            using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
            runtime.Scenes.Register("Lens", _ =>
            {
                top = TopDown(Color.Black);
                top.RenderShadows = false;
                drops = new Pitlane.Engine.Rendering.PostEffects.RainDropsEffect { Intensity = 1f };
                top.PostEffects.Add(drops);
                plane = Shape("Plane", MeshBuilder.Plane(400, 400), new Material("Plane", Color.Red, MaterialKind.Unlit), Vector3.Zero).GetComponent<MeshRenderer>();
            });
            runtime.Scenes.LoadScene("Lens");
            host.Renderer.ShowPicturesAFrameLate = late;
            try
            {
                for (var frame = 0; frame < frames.Length; frame++)
                {
                    var (seen, cut, on) = frames[frame];
                    plane!.Material = new Material("Plane", seen, MaterialKind.Unlit);
                    drops!.Enabled = on;
                    if (cut)
                    {
                        top!.Transform.Position += new Vector3(60f, 0f, 0f);
                    }
                    runtime.Run(1);
                    var picture = host.Renderer.ReadLastFrame()!;
                    var (r, g, b, _) = shown[frame].ToBytes();
                    // A drop brightens what it bends a little; every pixel must show the due colour.
                    foreach (var (x, y) in new[] { (picture.Width / 4, picture.Height / 4), (picture.Width / 2, picture.Height / 2), (picture.Width * 3 / 4, picture.Height * 2 / 3) })
                    {
                        var pixel = picture[x, y];
                        Assert.True(Math.Abs(pixel.R - r) < 40 && Math.Abs(pixel.G - g) < 40 && Math.Abs(pixel.B - b) < 40, $"{name}, frame {frame + 1} at ({x}, {y}): {Describe(pixel)} where ({r}, {g}, {b}) was due");
                    }
                }
            }
            finally
            {
                host.Renderer.ShowPicturesAFrameLate = true;
            }
        }
    });

    [WindowFact]
    public void A_capture_drawn_a_band_of_rows_per_frame_matches_the_capture_drawn_whole_and_takes_one_frame_per_band() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Bands", _ =>
        {
            var top = TopDown(Color.White);
            top.RenderShadows = false;
            top.Enabled = false;
            Shape("North", MeshBuilder.Plane(40, 20), new Material("Red", Color.Red, MaterialKind.Unlit), new Vector3(0, 0, 10));
            Shape("South", MeshBuilder.Plane(40, 20), new Material("Blue", Color.Blue, MaterialKind.Unlit), new Vector3(0, 0, -10));
            // A turned box across several bands, lit, so edges and shading cross the bands' seams.
            var box = Shape("Box", MeshBuilder.Box(new Vector3(4f, 2f, 12f)), new Material("Grey", Grey), new Vector3(1f, 1f, 2f));
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            Sun(new Vector3(-0.3f, -1f, 0.4f));
        });
        runtime.Scenes.LoadScene("Bands");
        runtime.Run(1);
        var camera = Objects.FindFirst<Camera>(includeInactive: true)!;
        var whole = CameraCapture.Request(camera, 180, 360);
        var banded = CameraCapture.Request(camera, 180, 360, bands: 7);
        runtime.Run(1);
        Assert.True(whole.IsDone);
        Assert.Equal((false, 1), (banded.IsDone, banded.BandsDrawn));
        runtime.Run(6);
        Assert.True(banded.IsDone && !banded.Failed);

        var a = whole.Picture!.Pixels;
        var b = banded.Picture!.Pixels;
        var differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 12)
            {
                differing++;
            }
        }
        Assert.True(differing <= 180 * 360 / 500, $"{differing} of {180 * 360} pixels differ");
        Assert.Equal((255, 0, 0, 255), Pixel(banded.Picture, 20, 20));
        Assert.Equal((0, 0, 255, 255), Pixel(banded.Picture, 20, 340));
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraCapture.Request(camera, 10, 10, bands: 11));
    });

    [WindowFact]
    public void A_canvas_drawn_by_a_picture_camera_lands_upright_in_its_picture_where_the_camera_sees_its_world_points() => window.Run(host =>
    {
        RenderTexture? picture = null;
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Markers", _ =>
        {
            // The picture of the earlier test: red up it, blue down it; the markers go over both.
            var top = TopDown(new Color(0, 0, 0, 0));
            picture = new RenderTexture(64, 128, "Minimap");
            top.TargetTexture = picture;
            top.RenderShadows = false;
            Shape("North", MeshBuilder.Plane(40, 20), new Material("Red", Color.Red, MaterialKind.Unlit), new Vector3(0, 0, 10));
            Shape("South", MeshBuilder.Plane(40, 20), new Material("Blue", Color.Blue, MaterialKind.Unlit), new Vector3(0, 0, -10));
            var window = new SceneObject("Window").AddComponent<Camera>();
            window.ClearColor = Color.White;
            window.CullingMask = 0;
            var canvas = Pitlane.Engine.Ui.UiFactory.Canvas("Markers", mode: Pitlane.Engine.Ui.CanvasScaleMode.ConstantPixelSize);
            canvas.RenderMode = Pitlane.Engine.Ui.CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = top;
            var marker = Pitlane.Engine.Ui.UiFactory.Image(canvas, "Marker", Color.Green);
            marker.RectTransform.SizeDelta = new Vector2(12f, 12f);
            marker.SceneObject.AddComponent<Pitlane.Engine.Ui.WorldFollower>().WorldPosition = new Vector3(-3f, 1f, 6f);
            var label = Pitlane.Engine.Ui.UiFactory.Label(canvas, "Place", "8", size: 20f, color: Color.White, alignment: Pitlane.Engine.Text.TextAlignment.MiddleCenter);
            label.RectTransform.SizeDelta = new Vector2(20f, 20f);
            label.SceneObject.AddComponent<Pitlane.Engine.Ui.WorldFollower>().WorldPosition = new Vector3(3f, 1f, -6f);
        });
        runtime.Scenes.LoadScene("Markers");
        runtime.Render.CollectingOverlay += (items, screen) =>
            items.Add(new OverlayItem(OverlayKind.Quad, new Rect(0, 0, screen.WindowWidth, screen.WindowHeight), Color.White, 0, Texture: picture));
        runtime.Run(2);

        // World (-3, 6) is picture pixel (12.8, 25.6) from the top-left, shown 3.125 times larger.
        var frame = host.Renderer.ReadLastFrame()!;
        Assert.True(frame[40, 80].G > 100 && frame[40, 80].R < 60 && frame[40, 80].B < 60, $"marker {Describe(frame[40, 80])}");
        Assert.True(frame[40, 320].B > 200 && frame[40, 320].G < 60, $"where a mirrored marker would be {Describe(frame[40, 320])}");
        Assert.True(frame[40, 110].R > 200 && frame[40, 110].G < 60, $"beside the marker {Describe(frame[40, 110])}");
        var brightest = 0;
        for (var y = 290; y < 350; y++)
        {
            for (var x = 130; x < 190; x++)
            {
                brightest = Math.Max(brightest, Math.Min(frame[x, y].R, frame[x, y].G));
            }
        }
        Assert.True(brightest > 200, $"the label's text over the blue: brightest {brightest}");
    });

    private static (int R, int G, int B, int A) Pixel(RgbaImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
    }
}
