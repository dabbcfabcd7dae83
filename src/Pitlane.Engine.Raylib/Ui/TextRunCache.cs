using System.Numerics;
using Pitlane.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib.Ui;

/// <summary>
/// Lines of characters kept drawn in one picture, so that an interface whose words stay the same
/// from frame to frame draws each line as one rectangle of that picture instead of a rectangle per
/// character (a software renderer pays for each one it sets up, and for each change of face).
/// A line is kept by what it is made of, never by where it came from: its face and size, its
/// characters and their places to the whole pixel from the first one. A line that reads
/// differently is another line, so a kept one can never show old words. The line is kept white
/// on white see-through and tinted where it is drawn, so a change of colour draws nothing anew.
/// Only a line met in a few frames running is kept: text that changes all the time goes on
/// being drawn character by character and costs the picture nothing. When the picture is full it is
/// emptied and refilled with the lines still in use, once in a while at the most: lines that find
/// no room are drawn character by character.
/// </summary>
internal sealed class TextRunCache : IDisposable
{
    /// <summary>Side of the picture in pixels.</summary>
    public const int Size = 1024;

    /// <summary>The most characters one kept line holds.</summary>
    public const int MaxLength = 64;

    /// <summary>Lines not drawn for this many frames are forgotten.</summary>
    public const int IdleFrames = 120;

    /// <summary>A kept line: what it is made of, where it lies in the picture and where around its first character.</summary>
    internal sealed class Entry(float size, bool bold, int[] content)
    {
        public float PixelSize { get; } = size;

        public bool Bold { get; } = bold;

        /// <summary>Codepoint, then the character's place from the first one (x, y), for each character.</summary>
        public int[] Content { get; } = content;

        /// <summary>The line's box from its first character's drawn corner, whole pixels (y down).</summary>
        public int BoxX { get; set; }

        public int BoxY { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        /// <summary>Where the box lies in the picture (y down).</summary>
        public int SlotX { get; set; }

        public int SlotY { get; set; }

        public long LastFrame { get; set; }
    }

    private readonly Dictionary<ulong, Entry> _entries = [];
    // How many frames running each line not kept yet was met, up to the last frame and up to now.
    private Dictionary<ulong, int> _seenBefore = [];
    private Dictionary<ulong, int> _seenNow = [];
    private readonly List<ulong> _idle = [];
    private RenderTexture2D _picture;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private long _frame;

    public uint TextureId => _picture.Texture.Id;

    public bool HasPicture => _picture.Id != 0;

    /// <summary>Kept lines now.</summary>
    public int Count => _entries.Count;

    /// <summary>Times the picture was emptied to make room.</summary>
    public int Refills { get; private set; }

    private long _lastRefill = -IdleFrames;

    /// <summary>
    /// Whether the picture may be emptied now: once in <see cref="IdleFrames"/> at the most, so that
    /// a screen with more text than the picture holds does not draw it all anew every frame.
    /// </summary>
    public bool CanRefill => _frame - _lastRefill >= IdleFrames;

    /// <summary>Frames running a line is met in before it is kept.</summary>
    public const int KeepAfterFrames = 3;

    /// <summary>Starts a frame: the lines met in the last ones are the ones that may be kept now.</summary>
    public void BeginFrame()
    {
        _frame++;
        (_seenBefore, _seenNow) = (_seenNow, _seenBefore);
        _seenNow.Clear();
        if (_frame % IdleFrames == 0)
        {
            _idle.Clear();
            foreach (var (key, entry) in _entries)
            {
                if (entry.LastFrame < _frame - IdleFrames)
                {
                    _idle.Add(key);
                }
            }
            foreach (var key in _idle)
            {
                _entries.Remove(key);
            }
        }
    }

    /// <summary>The kept line of this content, or null; marks it drawn in this frame.</summary>
    public Entry? Find(ulong key, float size, bool bold, ReadOnlySpan<int> content)
    {
        if (_entries.TryGetValue(key, out var entry) && entry.PixelSize == size && entry.Bold == bold && content.SequenceEqual(entry.Content))
        {
            entry.LastFrame = _frame;
            return entry;
        }
        return null;
    }

    /// <summary>
    /// Whether a line not kept yet should be kept now (it was met in the frames just before this
    /// one too); notes it as met in this one.
    /// </summary>
    public bool Wanted(ulong key)
    {
        if (!_seenNow.TryGetValue(key, out var frames))
        {
            frames = _seenBefore.GetValueOrDefault(key) + 1;
            _seenNow[key] = frames;
        }
        // A key already taken by other content (a hash collision) keeps the line it has.
        return frames >= KeepAfterFrames && !_entries.ContainsKey(key);
    }

    /// <summary>
    /// Makes room for a line of a box this large; null when the picture is full (see <see cref="Refill"/>)
    /// or the line would never fit.
    /// </summary>
    public Entry? Add(ulong key, float size, bool bold, ReadOnlySpan<int> content, int boxX, int boxY, int width, int height)
    {
        if (width > Size || height > Size)
        {
            return null;
        }
        if (_shelfX + width > Size)
        {
            _shelfX = 0;
            _shelfY += _shelfHeight + 1;
            _shelfHeight = 0;
        }
        if (_shelfY + height > Size)
        {
            return null;
        }
        EnsurePicture();
        var entry = new Entry(size, bold, content.ToArray())
        {
            BoxX = boxX,
            BoxY = boxY,
            Width = width,
            Height = height,
            SlotX = _shelfX,
            SlotY = _shelfY,
            LastFrame = _frame,
        };
        _shelfX += width + 1;
        _shelfHeight = Math.Max(_shelfHeight, height);
        _entries[key] = entry;
        return entry;
    }

    /// <summary>Forgets every kept line and empties the picture, to be filled again with the lines in use.</summary>
    public void Refill()
    {
        _entries.Clear();
        _shelfX = 0;
        _shelfY = 0;
        _shelfHeight = 0;
        Refills++;
        _lastRefill = _frame;
        if (HasPicture)
        {
            RL.BeginTextureMode(_picture);
            Clear();
            RL.EndTextureMode();
        }
    }

    /// <summary>The picture to draw new lines into, while its texture mode is on.</summary>
    public RenderTexture2D Picture => _picture;

    private void EnsurePicture()
    {
        if (HasPicture)
        {
            return;
        }
        _picture = RL.LoadRenderTexture(Size, Size);
        // Read texel for texel where it is drawn: no filtering to blur it.
        RL.SetTextureFilter(_picture.Texture, TextureFilter.Point);
        RL.BeginTextureMode(_picture);
        Clear();
        RL.EndTextureMode();
    }

    // White everywhere, so filtering at a line's edge never darkens it; see-through until drawn.
    private static void Clear() => RL.ClearBackground(new Color(255, 255, 255, 0));

    /// <summary>Texture coordinates of a slot: left, top, right, bottom (the picture's rows are stored bottom first).</summary>
    public static Vector4 Uv(Entry entry) => new(
        entry.SlotX / (float)Size,
        1f - (entry.SlotY / (float)Size),
        (entry.SlotX + entry.Width) / (float)Size,
        1f - ((entry.SlotY + entry.Height) / (float)Size));

    public void Dispose()
    {
        if (HasPicture)
        {
            RL.UnloadRenderTexture(_picture);
            _picture = default;
        }
        _entries.Clear();
    }
}
