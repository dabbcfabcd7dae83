/*
 * Checks when cached copies and lookups are kept, and how a bold font file is chosen. The cache
 * tests record release, lookup and note callbacks in locals and compare them after each step, so
 * the order of the calls matters. Frame numbers are passed in by hand, which makes idleness exact
 * without running a window.
 */
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

public class DeviceCacheTests
{
    [Fact]
    public void Cached_copies_are_released_when_replaced_removed_idle_or_cleared_and_never_twice()
    {
        var released = new List<string>();
        // The release callback writes to the list, so the list shows both which copies were
        // released and in what order.
        var cache = new IdleCache<string, string>(released.Add);
        cache.Set("mesh", "v1", frame: 0);
        cache.Set("mesh", "v2", frame: 1);
        cache.Set("mesh", "v2", frame: 2); // the same copy again stays
        cache.Set("idle", "old", frame: 2);
        cache.Set("busy", "kept", frame: 2);
        Assert.Equal(["v1"], released);

        Assert.True(cache.TryGet("busy", frame: 10, out var busy));
        Assert.Equal("kept", busy);
        // Both "mesh" and "idle" were last used at frame 2, eight frames ago and over the limit of
        // five. The TryGet above marked "busy" as used at frame 10, so it stays.
        Assert.Equal(2, cache.ReleaseIdle(frame: 10, idleFrames: 5));
        Assert.Equal(["v1", "v2", "old"], released);
        Assert.False(cache.TryGet("idle", frame: 10, out _));

        Assert.True(cache.Remove("busy"));
        Assert.False(cache.Remove("busy"));
        cache.Set("last", "copy", frame: 11);
        cache.Clear();
        Assert.Equal(["v1", "v2", "old", "kept", "copy"], released);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void A_picture_path_that_names_nothing_is_reported_once_and_looked_up_once_until_unloaded()
    {
        var lookups = 0;
        var notes = new List<string>();
        using var cache = new TextureCache(_ =>
        {
            lookups++;
            return TextureFile.None;
        }, notes.Add);

        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Null(cache.Get("Pictures/Missing", frame));
        }
        Assert.Equal(1, lookups);
        Assert.Single(notes);
        Assert.Contains("Pictures/Missing", notes[0], StringComparison.Ordinal);

        // Nothing was loaded, so Unload answers false, yet it also forgets the remembered miss:
        // the next Get looks up again and the count goes from 1 to 2.
        Assert.False(cache.Unload("Pictures/Missing"));
        Assert.Null(cache.Get("Pictures/Missing", 4));
        Assert.Equal(2, lookups);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Pictures_are_refused_from_any_thread_but_the_one_that_owns_the_cache()
    {
        using var cache = new TextureCache(_ => TextureFile.None);
        Exception? failure = null;
        // The exception is caught on the other thread and carried out in a local, because one left
        // unhandled there would end the process instead of failing the test. Join makes sure it is
        // set before it is read.
        var other = new Thread(() => failure = Record.Exception(() => cache.Get("Pictures/Any", 0)));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(failure);
        Assert.Contains("window's thread", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Face.ttf", new[] { "Face-Bold.ttf", "Other-Bold.ttf" }, "Face-Bold.ttf")]
    [InlineData("Face-Regular.ttf", new[] { "Face-Bold.ttf" }, "Face-Bold.ttf")]
    [InlineData("Face.ttf", new[] { "deep/FACEBOLD.TTF" }, "deep/FACEBOLD.TTF")] // found under the system folder, any case
    [InlineData("Face.ttf", new[] { "Face-BoldOblique.ttf", "Other-Bold.ttf" }, null)] // no upright bold of the family: thickened instead
    public void A_bold_face_is_taken_only_from_the_same_family(string regular, string[] others, string? expected)
    {
        var root = Directory.CreateTempSubdirectory("pitlane-fonts-");
        try
        {
            var shipped = Directory.CreateDirectory(Path.Combine(root.FullName, "shipped")).FullName;
            var system = Directory.CreateDirectory(Path.Combine(root.FullName, "system")).FullName;
            // The font files are empty, so only their names and folders can decide the result.
            File.WriteAllBytes(Path.Combine(shipped, regular), []);
            foreach (var other in others)
            {
                // A name with a slash goes under the system folder, the others beside the regular
                // face.
                var folder = other.Contains('/') ? system : shipped;
                var file = Path.Combine(folder, other);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, []);
            }

            var found = FontSet.BoldSibling(Path.Combine(shipped, regular), system);

            // The path is made relative to whichever root holds it, with forward slashes, so the
            // expected names match on every platform.
            var relative = found is null ? null : Path.GetRelativePath(found.StartsWith(system, StringComparison.Ordinal) ? system : shipped, found).Replace('\\', '/');
            Assert.Equal(expected, relative);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
