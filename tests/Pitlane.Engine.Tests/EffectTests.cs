/*
 * Runs particles, skid marks, lines, trails, sprites and blob shadows in the headless host and
 * judges them by what its renderer recorded. A test builds components, sets their values, runs
 * frames through Host and only then reads LastFrame, which holds the meshes drawn for each camera
 * and the counts for the whole frame. The checks go by triangle count and not by array length: a
 * quad is two triangles and four vertices, and in a skid mark corners 0 and 3 are its near end, 1
 * and 2 its far end.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Tests;

public sealed class EffectTests : EngineTest
{
    /// <summary>
    /// Puts the main camera 10 m in front of a particle system at the origin and fixes the seed, so
    /// random values repeat from run to run. Live particles settle at about rate × lifetime, for
    /// example 8 × 0.5 = 4, unless the cap is lower.
    /// </summary>
    private ParticleSystem Smoke(float rate, float lifetime, int cap = 200)
    {
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("smoke");
        var smoke = obj.AddComponent<ParticleSystem>();
        smoke.Seed = 7;
        smoke.RateOverTime = rate;
        smoke.StartLifetime = FloatRange.Constant(lifetime);
        smoke.MaxParticles = cap;
        return smoke;
    }

    // Rate, lifetime, cap, seconds run, stop after (-1 never), expected live count, expected alive.
    [Theory]
    [InlineData(8f, 5f, 200, 1.0, -1.0, 8, true)]
    [InlineData(8f, 5f, 200, 2.0, -1.0, 16, true)]
    [InlineData(8f, 0.5f, 200, 2.0, -1.0, 4, true)]
    [InlineData(100f, 5f, 30, 1.0, -1.0, 30, true)]
    [InlineData(8f, 1.0f, 200, 1.5, 1.0, 4, true)]
    [InlineData(8f, 1.0f, 200, 2.5, 1.0, 0, false)]
    public void Particles_are_born_at_their_rate_expire_after_their_life_and_stay_within_the_cap(float rate, float lifetime, int cap, double seconds, double stopAt, int count, bool alive)
    {
        var smoke = Smoke(rate, lifetime, cap);
        // The small margin keeps rounding in the summed steps from adding a frame: 1.0 s is 20
        // steps of 0.05.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.05)
        {
            // The summed time may not be exactly 1.0, so it is matched within a margin; an exact
            // test could miss and never stop the system.
            if (stopAt >= 0 && Math.Abs(t - stopAt) < 1e-6)
            {
                smoke.Stop();
            }
            Host.RunFrame(0.05);
        }

        // One fewer is allowed because a birth or death may fall on either side of the last frame.
        // Stopped at 1.0 and run to 1.5 with a life of 1 s, only those born between 0.5 and 1.0
        // are left: 8 × 0.5 = 4.
        Assert.InRange(smoke.ParticleCount, count - 1, count);
        Assert.Equal(alive, smoke.IsAlive);
        Assert.Equal(smoke.ParticleCount, Host.Renderer.LastFrame.Counts.Particles);
        // A stopped system no longer plays, yet IsAlive holds until its last particle dies: the
        // fifth case ends with about four still alive.
        Assert.Equal(stopAt < 0, smoke.IsPlaying);
    }

    [Fact]
    public void One_second_at_a_rate_of_eight_gives_exactly_eight_and_the_same_seed_the_same_picture()
    {
        var smoke = Smoke(8f, 5f);
        Host.RunSeconds(1.0);
        Assert.Equal(8, smoke.ParticleCount);
        var first = Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "smoke");
        Assert.Equal(16, first.Triangles);

        using var other = new Hosting.HeadlessHost();
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var twin = new SceneObject("smoke").AddComponent<ParticleSystem>();
        twin.Seed = 7;
        twin.RateOverTime = 8f;
        twin.StartLifetime = FloatRange.Constant(5f);
        other.RunSeconds(1.0);
        var second = other.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "smoke");
        Assert.Equal(first.Mesh!.Vertices.Take(32), second.Mesh!.Vertices.Take(32));
    }

    [Fact]
    public void Colour_over_life_is_the_gradient_at_half_life_times_the_start_colour_and_bursts_fire_once_per_cycle()
    {
        // A rate of zero leaves the bursts as the only source, so the counts below are theirs
        // alone.
        var sparks = Smoke(0f, 2f);
        sparks.StartColorA = sparks.StartColorB = new Color(1f, 1f, 1f, 1f);
        sparks.ColorOverLifetime = new ColorGradient((0f, Color.Red), (1f, Color.Blue.WithAlpha(0f)));
        sparks.Duration = 1f;
        sparks.Bursts.Add(new ParticleBurst(0.5f, 5));

        // Halfway between opaque red and clear blue: red 0.5, blue 0.5 and alpha 0.5, times white.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), sparks.ColorAt(Color.White, 0.5f));
        Host.RunFrames(40);
        Assert.Equal(5, sparks.ParticleCount);
        Host.RunFrames(60);
        // A second cycle's burst; the first five died at two seconds of age.
        Assert.InRange(sparks.ParticleCount, 5, 10);
        // Three seconds outlast the 2 s life, so all particles are gone. The system still counts
        // as alive because it was never stopped, only kept from emitting.
        sparks.EmissionEnabled = false;
        Host.RunSeconds(3.0);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.True(sparks.IsAlive);
    }

    // Near fade (metres), the colour over life's alpha, whether the puffs draw and their alpha. The eye is
    // 10 m from the puffs: puffs faded to nothing there, or out of their colour, must draw no
    // quad, since a software renderer would still blend every pixel of it.
    [Theory]
    [InlineData(0f, 1f, true, 0.8f)]
    [InlineData(8f, 1f, true, 0.8f)]
    [InlineData(16f, 1f, true, 0.2f)]
    [InlineData(16f, 0.5f, true, 0.1f)]
    [InlineData(20f, 1f, false, 0f)]
    [InlineData(30f, 1f, false, 0f)]
    [InlineData(0f, 0f, false, 0f)]
    public void Puffs_fade_near_the_eye_and_those_that_show_nothing_draw_nothing(float nearFade, float lifeAlpha, bool shows, float alpha)
    {
        var smoke = Smoke(6f, 1f);
        smoke.StartSpeed = FloatRange.Constant(0f);
        smoke.StartColorA = smoke.StartColorB = Color.White.WithAlpha(0.8f);
        smoke.ColorOverLifetime = ColorGradient.Solid(Color.White.WithAlpha(lifeAlpha));
        smoke.NearFade = nearFade;
        Host.RunSeconds(2.0);

        Assert.InRange(smoke.ParticleCount, 5, 7);
        Assert.Equal(smoke.ParticleCount, Host.Renderer.LastFrame.Counts.Particles);
        var drawn = Host.Renderer.LastFrame.Cameras[0].Meshes.SingleOrDefault(m => m.ObjectName == "smoke");
        // With nothing to show no mesh is recorded at all, so a missing mesh counts as zero quads.
        Assert.Equal(shows ? smoke.ParticleCount : 0, (drawn?.Triangles ?? 0) / 2);
        if (drawn is not null)
        {
            // The expected alphas fit a fade from nothing at half of NearFade to full at NearFade:
            // at 10 m with 16 it is (10 - 8) / 8 = 0.25, times 0.8 gives 0.2, and a life alpha of
            // 0.5 halves that to 0.1. Four colours belong to each puff.
            Assert.All(drawn.Mesh!.Colors!.Take(smoke.ParticleCount * 4), c => Assert.Equal(alpha, c.A, 3));
        }
    }

    // Where the puffs stand (the camera 10 m back from the middle, looking along z, the window
    // tall: 2.9 m of half width and 5.8 m of half height there) and whether they are drawn. Puffs
    // wholly out of the picture are built but not drawn; puffs reaching over an edge still are.
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(3.5f, 0f, 0f, true)]
    [InlineData(-3.5f, 0f, 0f, true)]
    [InlineData(0f, 6.2f, 0f, true)]
    [InlineData(6f, 0f, 0f, false)]
    [InlineData(0f, -8f, 0f, false)]
    [InlineData(0f, 0f, -25f, false)]
    [InlineData(0f, 0f, -9.5f, true)]
    [InlineData(0f, 0f, 1200f, false)]
    public void Puffs_wholly_out_of_the_camera_s_picture_are_not_drawn(float x, float y, float z, bool drawn)
    {
        var smoke = Smoke(6f, 1f);
        smoke.StartSpeed = FloatRange.Constant(0f);
        smoke.StartSize = FloatRange.Constant(1f);
        // The eye is at z = -10, so -25 is 15 m behind it, -9.5 half a metre ahead of it and 1200
        // is 1210 m away.
        smoke.Transform.Position = new Vector3(x, y, z);
        Host.RunSeconds(2.0);

        Assert.InRange(smoke.ParticleCount, 5, 7);
        // The count covers the puffs simulated, drawn or not, so it stays the same when the mesh
        // is left out of the picture.
        Assert.Equal(smoke.ParticleCount, Host.Renderer.LastFrame.Counts.Particles);
        Assert.Equal(drawn, Host.Renderer.LastFrame.Cameras[0].Meshes.Any(m => m.ObjectName == "smoke"));
    }

    // A cut-corner sprite leaves out only what shows nothing: every pixel of the soft dot with
    // more than 2 % of its alpha lies inside one of its triangles, and the corners are not drawn.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void A_sprite_with_its_corners_cut_holds_every_visible_pixel_of_the_soft_dot(float stretchSeconds)
    {
        var puff = Smoke(0f, 5f);
        puff.CutCorners = true;
        puff.StretchSeconds = stretchSeconds;
        puff.Emit(1);
        Host.RunFrame();

        var drawn = Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "smoke");
        // A square with its four corners cut has eight corners, which takes 8 - 2 = 6 triangles.
        Assert.Equal(6, drawn.Triangles);
        var (uvs, indices) = (drawn.Mesh!.Uvs, drawn.Mesh.Indices);
        // Tells whether a texture point lies in any drawn triangle. u and v are its weights for
        // corners a and b and the third is 1 - u - v; all three must be at least zero. Dividing by
        // d makes the winding irrelevant, and the margin keeps points on a shared edge from being
        // lost.
        bool Inside(Vector2 q)
        {
            for (var i = 0; i < drawn.Triangles * 3; i += 3)
            {
                var (a, b, c) = (uvs[indices[i]], uvs[indices[i + 1]], uvs[indices[i + 2]]);
                var d = ((b.Y - c.Y) * (a.X - c.X)) + ((c.X - b.X) * (a.Y - c.Y));
                var u = (((b.Y - c.Y) * (q.X - c.X)) + ((c.X - b.X) * (q.Y - c.Y))) / d;
                var v = (((c.Y - a.Y) * (q.X - c.X)) + ((a.X - c.X) * (q.Y - c.Y))) / d;
                if (u >= -1e-5f && v >= -1e-5f && u + v <= 1f + 1e-5f)
                {
                    return true;
                }
            }
            return false;
        }
        var dot = (Pitlane.Engine.Art.RgbaImage)EffectTextures.SoftDot;
        for (var y = 0; y < dot.Height; y++)
        {
            for (var x = 0; x < dot.Width; x++)
            {
                var texel = new Vector2((x + 0.5f) / dot.Width, (y + 0.5f) / dot.Height);
                // The fourth byte of a pixel is its alpha; 2 % of 255 is 5.1, so pixels with 6 or
                // more must be covered.
                if (dot.Pixels[(((y * dot.Width) + x) * 4) + 3] > 0.02f * 255f)
                {
                    Assert.True(Inside(texel), $"the soft dot's pixel ({x}, {y}) is cut off");
                }
            }
        }
        // The check above would also pass for an uncut square, so the four corners must be shown
        // to lie outside.
        Assert.False(Inside(new Vector2(0.02f, 0.02f)) || Inside(new Vector2(0.98f, 0.98f)) || Inside(new Vector2(0.02f, 0.98f)) || Inside(new Vector2(0.98f, 0.02f)));
    }

    // Sprites changing every frame cannot be measured by the renderer, so the system says how long
    // their faces' edges may be: the fog is then taken at the corners of small ones. The bound must
    // hold every edge, round or streaked, square or cut, and stay near the longest, or it says nothing.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, 0.2f)]
    [InlineData(false, 0.2f)]
    public void A_particle_mesh_bounds_the_edges_of_its_faces_closely(bool cutCorners, float stretchSeconds)
    {
        var puffs = Smoke(30f, 1f);
        puffs.CutCorners = cutCorners;
        puffs.StretchSeconds = stretchSeconds;
        // Sizes, growth, speeds and directions are all spread out, so one mesh holds short and
        // long edges: a puff of 3 m ends its life at twice that, and streaks stretch further with
        // speed.
        puffs.StartSize = new FloatRange(0.5f, 3f);
        puffs.StartSpeed = new FloatRange(1f, 6f);
        puffs.SpreadAngle = 180f;
        puffs.SizeOverLifetime = (1f, 2f);
        Host.RunSeconds(1.5);

        var drawn = Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "smoke");
        var (v, i) = (drawn.Mesh!.Vertices, drawn.Mesh.Indices);
        var longest = 0f;
        for (var t = 0; t < drawn.Triangles * 3; t += 3)
        {
            longest = MathF.Max(longest, MathF.Max(Vector3.Distance(v[i[t]], v[i[t + 1]]), MathF.Max(Vector3.Distance(v[i[t + 1]], v[i[t + 2]]), Vector3.Distance(v[i[t + 2]], v[i[t]]))));
        }
        // Too small a bound is wrong, and one over twice the longest edge is refused as too loose:
        // for a longest edge of 4 m, 4 to 8 passes.
        Assert.True(drawn.Mesh.EdgeBound >= longest && drawn.Mesh.EdgeBound <= longest * 2f, $"bound {drawn.Mesh.EdgeBound} for edges up to {longest}, {drawn.Triangles} triangles");
    }

    /// <summary>
    /// Sets up a camera and an empty ring of marks. Capacity is set here, before the first Add, and
    /// is the number of marks held before the oldest is overwritten.
    /// </summary>
    private SkidMarks Marks(int capacity)
    {
        // Back from the marks, which lie ahead of it along +z: each test sees every one.
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(5f, 0f, -50f);
        var marks = new SceneObject("marks").AddComponent<SkidMarks>();
        marks.Capacity = capacity;
        return marks;
    }

    /// <summary>
    /// Expects at most one mesh of marks, as SingleOrDefault throws on two; strips that may cross
    /// squares of ground are read through DrawnMarkEnds instead. No mesh counts as zero quads.
    /// </summary>
    private int DrawnQuads() => Host.Renderer.LastFrame.Cameras[0].Meshes.SingleOrDefault(m => m.ObjectName == "marks")?.Triangles / 2 ?? 0;

    // The far-edge middles of every mark quad a camera drew, over all the squares of ground it drew.
    private List<Vector3> DrawnMarkEnds(int camera) => [.. Host.Renderer.LastFrame.Cameras[camera].Meshes.Where(m => m.ObjectName == "marks")
        .SelectMany(m => Enumerable.Range(0, m.Triangles / 2).Select(q => (m.Mesh!.Vertices[(q * 4) + 1] + m.Mesh.Vertices[(q * 4) + 2]) / 2f))];

    public static TheoryData<string, Vector3, bool, bool> MarksAroundTwoCameras => new()
    {
        // Name, where a short strip starts (along +z), seen by the camera looking +z, by the one looking -z.
        { "just ahead", new Vector3(0f, 0f, 20f), true, false },
        { "far ahead, another square", new Vector3(30f, 0f, 700f), true, false },
        { "behind", new Vector3(0f, 0f, -400f), false, true },
        { "off to the side", new Vector3(900f, 0f, 0f), false, false },
        { "beyond the far plane", new Vector3(0f, 0f, 1400f), false, false },
    };

    [Theory]
    [MemberData(nameof(MarksAroundTwoCameras))]
    public void Skid_marks_are_drawn_for_a_camera_only_where_it_may_see_them(string name, Vector3 start, bool ahead, bool behind)
    {
        new SceneObject("ahead").AddComponent<Camera>();
        var back = new SceneObject("behind").AddComponent<Camera>();
        // A half turn about the vertical makes this camera look along -z from the same spot. It is
        // made second, and the checks below take it as camera 1.
        back.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var marks = new SceneObject("marks").AddComponent<SkidMarks>();
        // A strip in sight of the first camera, so the ring always draws something.
        var near = -1;
        var far = -1;
        for (var i = 0; i < 4; i++)
        {
            // The two strips share one ring but each passes its own last index, so they stay
            // separate; four marks give three quads.
            near = marks.Add(new Vector3(0f, 0f, 10f + i), Vector3.UnitY, 1f, near);
            far = marks.Add(start + new Vector3(0f, 0f, i), Vector3.UnitY, 1f, far);
        }
        Host.RunFrame();

        var seen = new[] { ahead, behind };
        for (var camera = 0; camera < 2; camera++)
        {
            var ends = DrawnMarkEnds(camera);
            // The strip's quads end 1, 2 and 3 m past its start, so within 5 m. The near strip
            // runs from z = 10 to 13, more than 5 m from the closest start at z = 20, and is not
            // counted.
            var far3 = ends.Count(e => Vector3.Distance(e, start) < 5f);
            Assert.True(far3 == (seen[camera] ? 3 : 0), $"{name}: camera {camera} drew {far3} of the strip's 3 quads");
            Assert.Equal(camera == 0 ? 3 : 0, ends.Count(e => e.Z is > 9f and < 14f && MathF.Abs(e.X) < 1f));
        }
    }

    [Theory]
    [InlineData(8, 20f)]
    [InlineData(16, 15f)]
    [InlineData(32, 7f)]
    public void Skid_marks_overwritten_across_squares_of_ground_keep_the_ring_full_and_lose_the_oldest_first(int capacity, float spacing)
    {
        var marks = Marks(capacity);
        var previous = -1;
        var laid = new List<Vector3>();
        // The ring is filled three times over. The longest run, 48 marks 15 m apart, ends at 705
        // m, where the camera must still draw it.
        for (var i = 0; i < capacity * 3; i++)
        {
            var point = new Vector3(i % 2 == 0 ? 0f : 0.5f, 0f, i * spacing);
            laid.Add(point);
            previous = marks.Add(point, Vector3.UnitY, 1f, previous);
            // A frame now and then: the cells' uploads run between marks, as in a race.
            if (i % 3 == 0)
            {
                Host.RunFrame();
            }
        }
        Host.RunFrame();

        Assert.Equal(capacity, marks.SegmentCount);
        // The newest capacity marks remain, joined in a strip: one quad ending at each but the oldest of them.
        var expected = laid.Skip(laid.Count - capacity + 1).Select(p => p + (Vector3.UnitY * marks.GroundOffset)).OrderBy(p => p.Z).ToList();
        // The order in the mesh need not be the order of laying, so both lists are sorted by z.
        // With 8 of 24 marks kept, 7 quads are expected: the mark that the oldest kept one was
        // joined to has been overwritten.
        var drawn = DrawnMarkEnds(0).OrderBy(p => p.Z).ToList();
        Assert.True(expected.Count == drawn.Count, $"{drawn.Count} quads drawn, not {expected.Count}");
        for (var q = 0; q < expected.Count; q++)
        {
            Assert.True(Vector3.Distance(expected[q], drawn[q]) < 1e-3f, $"quad {q} ends at {drawn[q]}, not {expected[q]}");
        }
    }

    /// <summary>
    /// For a ring of four. In the wrap-around case the fifth and sixth marks take slots 0 and 1,
    /// which leaves the third to the sixth alive with 3 joins between them; the join from the
    /// second to the third goes with the second.
    /// </summary>
    public static TheoryData<string, (float Intensity, bool Join)[], int[], int> Strips => new()
    {
        // Name, calls (intensity, join the last returned index), returned indices, quads drawn.
        { "a strip of three", [(1f, false), (1f, true), (1f, true)], [0, 1, 2], 2 },
        { "zero intensity adds nothing", [(1f, false), (0f, true), (-1f, true)], [0, -1, -1], 0 },
        { "a gap starts a new strip", [(1f, false), (1f, true), (0f, true), (1f, true), (1f, true)], [0, 1, -1, 2, 3], 2 },
        { "wrap-around overwrites the oldest", [(1f, false), (1f, true), (1f, true), (1f, true), (1f, true), (1f, true)], [0, 1, 2, 3, 0, 1], 3 },
        { "a separate strip per start", [(1f, false), (1f, false), (1f, false)], [0, 1, 2], 0 },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void Skid_marks_join_each_segment_to_the_previous_one_and_overwrite_the_oldest(string name, (float Intensity, bool Join)[] calls, int[] indices, int quads)
    {
        var marks = Marks(capacity: 4);
        var last = -1;
        var returned = new List<int>();
        for (var i = 0; i < calls.Length; i++)
        {
            // A mark refused for zero or negative intensity returns -1, which then becomes the
            // previous index, so the next mark starts a new strip.
            last = marks.Add(new Vector3(0, 0, i), Vector3.UnitY, calls[i].Intensity, calls[i].Join ? last : -1);
            returned.Add(last);
        }
        Host.RunFrame();

        Assert.True(indices.SequenceEqual(returned), $"{name}: returned {string.Join(", ", returned)}");
        Assert.Equal(quads, DrawnQuads());
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(16, 2)]
    [InlineData(64, 4)]
    public void Skid_marks_laid_over_many_frames_draw_each_live_joined_segment_and_send_only_what_changed(int capacity, int marksPerFrame)
    {
        var marks = Marks(capacity);
        var random = new Random(capacity + marksPerFrame);
        // The model: every mark laid, the one it joined (-1 none), where it was laid; each strip's last slot; which mark each slot holds.
        var laid = new List<(int Joined, Vector3 Point)>();
        var strips = new int[3];
        Array.Fill(strips, -1);
        var inSlot = new int[capacity];
        var mesh = (Mesh?)null;
        for (var frame = 0; frame < 120; frame++)
        {
            for (var m = 0; m < marksPerFrame; m++)
            {
                var strip = random.Next(strips.Length);
                // Now and then a strip ends and the next mark starts a new one.
                var previous = random.Next(8) == 0 ? -1 : strips[strip];
                // Every mark gets a larger z than the one before, so sorting by the far end puts
                // the model's and the drawn quads in the same order. Strips lie 5 m apart.
                var point = new Vector3(strip * 5f, 0f, laid.Count * 0.3f);
                // Intensity stays between 0.5 and 1, so Add does not refuse the mark and the slot
                // can index inSlot.
                var slot = marks.Add(point, Vector3.UnitY, 0.5f + (0.5f * (float)random.NextDouble()), previous);
                // A strip's last slot may hold another strip's mark by now: the new mark joins whatever is there.
                var joined = previous >= 0 && previous != slot ? inSlot[previous] : -1;
                // Nothing is joined when the new mark lands on the very slot it was to join,
                // because it overwrites that mark.
                laid.Add((joined, point));
                inSlot[slot] = laid.Count - 1;
                strips[strip] = slot;
            }
            var before = mesh;
            var versionBefore = mesh?.Version ?? 0;
            Host.RunFrame();
            mesh = Host.Renderer.LastFrame.Cameras[0].Meshes.SingleOrDefault(d => d.ObjectName == "marks")?.Mesh ?? mesh;

            var oldest = Math.Max(0, laid.Count - capacity);
            // A quad needs both its marks alive: with 8 slots and 20 marks laid, oldest is 12, so
            // a mark joined to 11 draws nothing. A mark that joined none holds -1 and drops out
            // too, as oldest is never below zero.
            var expected = Enumerable.Range(oldest, laid.Count - oldest).Where(i => laid[i].Joined >= oldest)
                .Select(i => (Near: laid[laid[i].Joined].Point, Far: laid[i].Point)).OrderBy(q => q.Far.Z).ToList();
            var drawn = Enumerable.Range(0, DrawnQuads()).Select(q => (Near: Middle(mesh!, q * 4, (q * 4) + 3), Far: Middle(mesh!, (q * 4) + 1, (q * 4) + 2)))
                .OrderBy(q => q.Far.Z).ToList();
            Assert.True(expected.Count == drawn.Count, $"frame {frame}: {drawn.Count} quads drawn, not {expected.Count}");
            for (var q = 0; q < expected.Count; q++)
            {
                // Marks are drawn raised by GroundOffset above the point given to Add, so the
                // model's points are raised before comparing.
                Assert.True(Vector3.Distance(expected[q].Near + (Vector3.UnitY * marks.GroundOffset), drawn[q].Near) < 1e-4f, $"frame {frame}: quad {q} starts at {drawn[q].Near}, not {expected[q].Near}");
                Assert.True(Vector3.Distance(expected[q].Far + (Vector3.UnitY * marks.GroundOffset), drawn[q].Far) < 1e-4f, $"frame {frame}: quad {q} ends at {drawn[q].Far}, not {expected[q].Far}");
            }
            if (before is not null)
            {
                // Each mark changes its own quad and at most a couple moved into freed places.
                var ranges = new List<(int First, int Count)>();
                Assert.True(mesh!.VerticesChangedSince(versionBefore, ranges), $"frame {frame}: the frame's edits are not known by range");
                Assert.InRange(ranges.Sum(r => r.Count), 0, marksPerFrame * 3 * 4 * (1 + 8));
            }
        }

        static Vector3 Middle(Mesh mesh, int a, int b) => (mesh.Vertices[a] + mesh.Vertices[b]) / 2f;
    }

    /// <summary>
    /// Twenty marks 0.25 m apart span 4.75 m, which two quads of at most 3 m can cover. At 2 m
    /// apart, joining two segments would make 4 m, so all 19 stay. The tolerance is 0.002 m: a wave
    /// of 0.05 breaks it, one of 0.0005 does not.
    /// </summary>
    public static TheoryData<string, float, float, float, int> JoinedStrips => new()
    {
        // Name, sideways wave of the strip (metres), shade change along it per mark (negative: an alternating one), spacing, quads drawn (of 20 marks, 19 segments).
        { "straight and even: quads of up to 3 m", 0f, 0f, 0.25f, 2 },
        { "straight, the shade changing evenly", 0f, 0.01f, 0.25f, 2 },
        { "straight, marks far apart: none joined past 3 m", 0f, 0f, 2f, 19 },
        { "a wave wider than the tolerance: none joined", 0.05f, 0f, 0.25f, 19 },
        { "a wave inside the tolerance", 0.0005f, 0f, 0.25f, 2 },
        { "the shade changing unevenly: none joined", 0f, -1f, 0.25f, 19 },
    };

    [Theory]
    [MemberData(nameof(JoinedStrips))]
    public void Skid_marks_along_a_straight_line_join_into_longer_quads_that_cover_the_same_strip(string name, float wave, float shadeStep, float spacing, int quads)
    {
        var marks = Marks(capacity: 64);
        marks.JoinTolerance = 0.002f;
        var previous = -1;
        var laid = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            var point = new Vector3(i % 2 == 0 ? 0f : wave, 0f, i * spacing);
            laid.Add(point + (Vector3.UnitY * marks.GroundOffset));
            previous = marks.Add(point, Vector3.UnitY, Shade(i), previous);
        }
        Host.RunFrame();

        var drawn = Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "marks");
        var mesh = drawn.Mesh!;
        Assert.True(quads == drawn.Triangles / 2, $"{name}: {drawn.Triangles / 2} quads drawn");
        // Quad by quad from the first mark to the last, each starting where the one before ends, each ending on a mark laid, each shaded as its marks.
        var ends = Enumerable.Range(0, quads).Select(q => (Near: (mesh.Vertices[q * 4] + mesh.Vertices[(q * 4) + 3]) / 2f, Far: (mesh.Vertices[(q * 4) + 1] + mesh.Vertices[(q * 4) + 2]) / 2f, Shade: mesh.Colors[(q * 4) + 1].A))
            .OrderBy(e => e.Far.Z).ToList();
        Assert.True(Vector3.Distance(laid[0], ends[0].Near) < 1e-4f, $"{name}: the strip starts at {ends[0].Near}");
        for (var q = 0; q < ends.Count; q++)
        {
            // FindIndex gives -1 when no mark is there; index 0 is refused as well, since a quad
            // cannot end where the strip begins.
            var mark = laid.FindIndex(p => Vector3.Distance(p, ends[q].Far) < 1e-4f);
            Assert.True(mark > 0, $"{name}: quad {q} ends at {ends[q].Far}, on no mark");
            Assert.InRange(ends[q].Shade, Shade(mark) - 1e-5f, Shade(mark) + 1e-5f);
            Assert.True(q == 0 || Vector3.Distance(ends[q - 1].Far, ends[q].Near) < 1e-4f, $"{name}: quad {q} starts at {ends[q].Near}, not where quad {q - 1} ends");
            Assert.True(Vector3.Distance(ends[q].Near, ends[q].Far) <= marks.MaxJoinedLength + 1e-4f, $"{name}: quad {q} is {Vector3.Distance(ends[q].Near, ends[q].Far)} m long");
        }
        Assert.True(Vector3.Distance(laid[^1], ends[^1].Far) < 1e-4f, $"{name}: the strip ends at {ends[^1].Far}");

        // A negative step alternates the shade a little from mark to mark.
        float Shade(int i) => shadeStep >= 0f ? 0.5f + (i * shadeStep) : 0.5f + (i % 2 * 0.01f);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(32)]
    public void Joined_skid_marks_overwritten_by_the_ring_leave_no_quad_behind_and_lose_the_oldest_first(int capacity)
    {
        var marks = Marks(capacity);
        marks.JoinTolerance = 0.002f;
        var previous = -1;
        for (var i = 0; i < capacity * 4; i++)
        {
            // A straight line of even shade, laid four times round the ring, so overwriting keeps
            // cutting into quads that span several marks.
            previous = marks.Add(new Vector3(0f, 0f, i * 0.25f), Vector3.UnitY, 1f, previous);
            if (i % 5 == 0)
            {
                Host.RunFrame();
            }
        }
        Host.RunFrame();

        Assert.Equal(capacity, marks.SegmentCount);
        var drawn = DrawnMarkEnds(0);
        // Only the newest marks' stretch is drawn (the joined quad that starts at the oldest live mark included), and it reaches the last mark.
        var oldest = ((capacity * 4) - capacity - 3) * 0.25f;
        // With a capacity of 8, marks 0 to 31 are laid and 24 is the oldest alive, at 6 m; the
        // limit is (32 - 8 - 3) × 0.25 = 5.25 m, three marks of slack.
        Assert.All(drawn, end => Assert.InRange(end.Z, oldest, (capacity * 4) * 0.25f));
        Assert.Contains(drawn, end => MathF.Abs(end.Z - (((capacity * 4) - 1) * 0.25f)) < 1e-4f);
        // Unjoined, 8 marks would need 7 quads; fewer shows that joining still happens after the
        // ring wraps.
        Assert.True(drawn.Count < capacity - 1, $"{drawn.Count} quads for {capacity} marks in a line");
    }

    /// <summary>
    /// Seventeen range edits are more than the mesh keeps. Once an edit since the version was not a
    /// range, or has been dropped from what is kept, the mesh answers false, and a caller has to
    /// take all its vertices as changed.
    /// </summary>
    public static TheoryData<string, Action<Mesh>[], bool, int[]> MeshEdits => new()
    {
        // Name, edits after the version taken, known by range, vertices named.
        { "nothing since", [], true, [] },
        { "two ranges", [m => m.MarkChanged(4, 4), m => m.MarkChanged(0, 2)], true, [4, 5, 6, 7, 0, 1] },
        { "a whole edit after a range", [m => m.MarkChanged(4, 4), m => m.MarkChanged()], false, [] },
        { "new arrays", [m => m.Colors = new Color[8]], false, [] },
        { "more edits than are remembered", [.. Enumerable.Repeat<Action<Mesh>>(m => m.MarkChanged(0, 1), 17)], false, [] },
    };

    [Theory]
    [MemberData(nameof(MeshEdits))]
    public void A_mesh_names_the_vertices_edited_since_a_version_only_while_every_edit_was_a_range(string name, Action<Mesh>[] edits, bool known, int[] vertices)
    {
        var mesh = new Mesh { Vertices = new Vector3[8], Indices = [0, 1, 2] };
        // Moves the version past the filling of the arrays, so only the edits that follow are
        // asked about.
        mesh.MarkChanged(0, 8);
        var version = mesh.Version;
        foreach (var edit in edits)
        {
            edit(mesh);
        }
        var ranges = new List<(int First, int Count)>();

        Assert.True(known == mesh.VerticesChangedSince(version, ranges), name);
        if (known)
        {
            // Ranges come in the order of the edits, neither sorted nor merged: 4 to 7 and then 0
            // and 1.
            Assert.Equal(vertices, ranges.SelectMany(r => Enumerable.Range(r.First, r.Count)));
        }
    }

    [Fact]
    public void Laying_marks_allocates_nothing_once_the_ring_exists()
    {
        var marks = Marks(capacity: 256);
        // A first pass gives each square of ground the strip crosses its cell; the second must allocate nothing.
        var before = 0L;
        for (var pass = 0; pass < 2; pass++)
        {
            // The first mark and the frame fall outside the measured stretch. before is set again
            // in the second pass, so that pass alone is measured.
            var previous = marks.Add(Vector3.Zero, Vector3.UnitY, 1f, -1);
            Host.RunFrame();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 1; i < 2000; i++)
            {
                previous = marks.Add(new Vector3(0, 0, i * 0.3f), Vector3.UnitY, 0.8f, previous);
            }
        }
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal(256, marks.SegmentCount);
    }

    [Theory]
    [InlineData(LineAlignment.View, true)]
    [InlineData(LineAlignment.Facing, false)]
    [InlineData(LineAlignment.Ground, false)]
    public void Only_a_line_across_the_view_is_built_again_when_the_main_camera_moves(LineAlignment alignment, bool rebuilt)
    {
        var eye = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, -100);
        var line = new SceneObject("map line").AddComponent<LineRenderer>();
        line.SetPoints([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 10, 0)]);
        line.Alignment = alignment;
        line.Width = 2f;
        Host.RunFrame();
        var mesh = Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "map line").Mesh!;
        var version = mesh.Version;

        eye.Transform.Position = new Vector3(30, 20, -90);
        Host.RunFrame();

        Assert.Equal(rebuilt, mesh.Version != version);
        if (alignment == LineAlignment.Facing)
        {
            // The width lies in the line's own plane, square to the way it faces.
            Assert.All(mesh.Vertices.Take(8), v => Assert.Equal(0f, v.Z, 4));
            // Corners 0 and 3 are the two sides of the line's start, so their distance is the
            // width.
            Assert.Equal(2f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[3]), 3);
        }
    }

    [Fact]
    public void Lines_trails_sprites_and_blob_shadows_are_counted_and_drawn_with_one_mesh_each()
    {
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 30, 0);
        var line = new SceneObject("outline").AddComponent<LineRenderer>();
        var points = new Vector3[1001];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by the count leaves the last point one step short of the first, since Loop
            // adds the closing segment itself.
            var a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * 50f, 0f, MathF.Sin(a) * 50f);
        }
        line.SetPoints(points);
        line.Loop = true;
        line.Alignment = LineAlignment.Ground;
        var car = new SceneObject("car");
        var trail = car.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.1f;
        car.AddComponent<SpriteRenderer>();
        car.AddComponent<BlobShadow>();
        for (var i = 0; i < 10; i++)
        {
            car.Transform.Position = new Vector3(0, 0, i);
            Host.RunFrame();
        }

        var frame = Host.Renderer.LastFrame;
        Assert.Equal(1001, frame.Counts.LinePoints);
        // A closed line of 1001 points has 1001 segments; left open it would have 1000.
        Assert.Equal(1001 * 2, frame.Cameras[0].Meshes.Single(m => m.ObjectName == "outline").Triangles);
        // The car moves 1 m a frame, more than MinVertexDistance, so each of the ten frames leaves
        // a point.
        Assert.Equal(10, frame.Counts.TrailPoints);
        Assert.Equal((1, 1), (frame.Counts.Sprites, frame.Counts.BlobShadows));
        Assert.Equal(3, frame.Cameras[0].Meshes.Count(m => m.ObjectName == "car"));
        trail.Emitting = false;
        Host.RunSeconds(1.0);
        Assert.Equal(0, Host.Renderer.LastFrame.Counts.TrailPoints);
    }

    // Readied once as the scene loads: the next frame hands it to the cameras that see its layer
    // to ready, draws it in none, and the frame after forgets it.
    [Fact]
    public void A_hidden_sprite_readied_ahead_reaches_the_cameras_that_see_it_for_one_frame_and_is_drawn_by_none()
    {
        new SceneObject("sees").AddComponent<Camera>();
        new SceneObject("blind").AddComponent<Camera>().CullingMask = Layers.Mask(Layers.UI);
        var sprite = new SceneObject("cursor").AddComponent<SpriteRenderer>();
        sprite.Enabled = false;
        sprite.ReadyAhead();
        int Readied(string name) => Runtime.Render.Frame.Cameras.Single(c => c.Camera.Name == name).ReadyAhead.Count;

        Host.RunFrame();
        Assert.Equal((1, 0), (Readied("sees"), Readied("blind")));
        Assert.DoesNotContain(Host.Renderer.LastFrame.Cameras.SelectMany(c => c.Meshes), m => m.ObjectName == "cursor");
        Host.RunFrame();
        Assert.Equal(0, Readied("sees"));
    }

    public static TheoryData<string, Vector3[], bool> GroundLines => new()
    {
        // The stress scene's road: 400 short segments round a loop of two straights and two bends.
        { "long loop of short segments", Stadium(400, 60f, 30f), true },
        // Right-angled corners mitre.
        { "square", [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)], true },
        // A hairpin far sharper than a mitre can take, and square ends on an open line.
        { "open zig-zag with a hairpin", [new(0, 0, 0), new(30, 0, 0), new(30, 0, 30), new(5, 0, 25)], false },
    };

    /// <summary>
    /// Spaces count points evenly along a loop: up the right straight, round the far bend, down the
    /// left straight and round the near bend. The first point is not repeated at the end. With 60
    /// and 30 the length is 120 + 188.5 = 308.5 m, so 400 segments are about 0.77 m each.
    /// </summary>
    private static Vector3[] Stadium(int count, float straight, float radius)
    {
        var length = (2f * straight) + (MathF.Tau * radius);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var d = i * length / count;
            points[i] = d < straight ? new Vector3(radius, 0, d - (straight / 2f))
                : d < straight + (MathF.PI * radius) ? Bend(d - straight, straight / 2f, 1f)
                : d < (2f * straight) + (MathF.PI * radius) ? new Vector3(-radius, 0, (straight / 2f) - (d - straight - (MathF.PI * radius)))
                : Bend(d - (2f * straight) - (MathF.PI * radius), -straight / 2f, -1f);
        }
        return points;

        // A half circle about (0, z), whose angle is the arc length over the radius. Sign 1 runs
        // from +x to -x round the far end, sign -1 goes back round the near one.
        Vector3 Bend(float along, float z, float sign)
        {
            var a = along / radius;
            return new Vector3(sign * radius * MathF.Cos(a), 0, z + (sign * radius * MathF.Sin(a)));
        }
    }

    [Theory]
    [MemberData(nameof(GroundLines))]
    public void A_ground_line_covers_its_whole_width_along_its_length_and_lies_one_layer_deep_where_it_bends_gently(string name, Vector3[] points, bool loop)
    {
        new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0, 30, 0);
        var line = new SceneObject("road").AddComponent<LineRenderer>();
        line.SetPoints(points);
        line.Loop = loop;
        line.Alignment = LineAlignment.Ground;
        line.Width = 12f;
        Host.RunFrame();
        var mesh = Host.Renderer.LastFrame.Cameras[0].Meshes.Single(m => m.ObjectName == "road").Mesh!;
        var quads = Enumerable.Range(0, mesh.DrawnTriangles / 2).Select(q => mesh.Vertices.AsSpan(q * 4, 4).ToArray()).ToArray();

        // An open line of n points has n - 1 segments; a closed one adds the segment from the last
        // point back to the first, which the remainder below finds.
        var segments = loop ? points.Length : points.Length - 1;
        var deepest = 0;
        for (var s = 0; s < segments; s++)
        {
            var a = points[s];
            var b = points[(s + 1) % points.Length];
            // Level and square to the segment, one metre long, so across is in metres. Two equal
            // points in a row would give no direction.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a));
            // Samples stop short of the ends and edges: exactly on a joint a point would lie in
            // both quads, as Inside counts edges, and read as two deep. The half width is 6 m,
            // hence 5.9.
            foreach (var t in new[] { 0.02f, 0.5f, 0.98f })
            {
                foreach (var across in new[] { -5.9f, -3f, 0f, 3f, 5.9f })
                {
                    var p = Vector3.Lerp(a, b, t) + (side * across);
                    var depth = quads.Count(q => Inside(q, p));
                    Assert.True(depth >= 1, $"{name}: a gap at segment {s}, {t} along, {across} m across");
                    deepest = Math.Max(deepest, depth);
                }
            }
        }
        // The zig-zag is left out: only coverage is asked of it, since its quads may overlap at
        // the hairpin.
        if (name.StartsWith("long", StringComparison.Ordinal) || name == "square")
        {
            Assert.Equal(1, deepest);
        }
    }

    // Inside a convex quad on the ground (either winding), edges included.
    private static bool Inside(Vector3[] q, Vector3 p)
    {
        // Holds the side of the first edge that the point is clearly on; every later edge must
        // agree. Height is ignored, as only x and z are used.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var e = q[(i + 1) % 4] - q[i];
            var cross = (e.X * (p.Z - q[i].Z)) - (e.Z * (p.X - q[i].X));
            // A point within the margin of an edge's line is on neither side and cannot rule the
            // quad out.
            var s = Math.Abs(cross) < 1e-4f ? 0 : Math.Sign(cross);
            if (s != 0)
            {
                if (sign != 0 && s != sign)
                {
                    return false;
                }
                sign = s;
            }
        }
        return true;
    }
}
