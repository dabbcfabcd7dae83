/*
 * Checks the track ribbon's mesh and the order of the game's scene list. The ribbon is built from
 * a square in both directions of travel, as reversing the points would flip the triangles if the
 * builder did not allow for it.
 */
using System.Numerics;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Scenes;

public sealed class SceneBuilderTests
{
    [Fact]
    public void The_track_ribbon_faces_up_all_the_way_round()
    {
        Vector2[] square = [new(0, 0), new(100, 0), new(100, 100), new(0, 100)];

        foreach (var points in new[] { square, [.. square.Reverse()] })
        {
            var mesh = CircuitScene.Ribbon(points, 10f, 0.5f);
            var v = mesh.Vertices;
            var i = mesh.Indices;
            // Two triangles per side, the closing side included: 4 points give 8, where an open
            // ribbon would give 6.
            Assert.Equal(points.Length * 2, mesh.TriangleCount);
            for (var t = 0; t < i.Length; t += 3)
            {
                // The cross product of two edges is the triangle's normal, so a positive Y means
                // it faces up.
                Assert.True(Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]).Y > 0f, $"triangle {t / 3} faces down");
            }
        }
    }

    [Fact]
    public void Boot_comes_first_and_Welcome_View_second_then_the_headquarters_and_the_circuits()
    {
        var circuits = new[] { new Game.Foundation.CircuitVO { Id = 22, SceneName = "Yas_Marina" }, new Game.Foundation.CircuitVO { Id = 8, SceneName = "Silverstone" } };

        Assert.Equal(["Boot", "Welcome_View", "HQ", "MainView_Garage", "Garage_HQ", "Yas_Marina", "Silverstone"], GameScenes.Names(circuits));
    }
}
