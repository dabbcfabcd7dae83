using Pitlane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// The pictures the frame draws, on the graphics card: pictures made in memory are uploaded on
/// first use and again only when their version or size changes; picture files are loaded by data
/// path once. Textures no frame used for <see cref="IdleFrames"/> frames are freed, and a path can be
/// unloaded at once. Owns every texture it made; needs the window's graphics context and thread.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Textures not drawn for this many frames give their graphics memory back.</summary>
    public const int IdleFrames = 300;

    private readonly IdleCache<ITextureSource, GpuTexture> _made = new(static t => t.Dispose(), ReferenceEqualityComparer.Instance);
    private readonly IdleCache<string, GpuTexture> _files = new(static t => t.Dispose(), StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Func<string, TextureFile> _resolve;
    private readonly Action<string>? _log;
    private readonly OwnerThread _owner = new();
    private bool _disposed;

    /// <param name="resolve">Finds what a data path names: a file on disk or a picture registered in memory.</param>
    /// <param name="log">Where a missing or unreadable picture is reported, once per path.</param>
    public TextureCache(Func<string, TextureFile> resolve, Action<string>? log = null)
    {
        _resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));
        _log = log;
    }

    /// <summary>Textures on the card now: made in memory plus loaded from files.</summary>
    public int Count => _made.Count + _files.Count;

    /// <summary>The texture of a picture made in memory, uploading it when it is new or its pixels changed; null when its pixels are unusable.</summary>
    public Texture2D? Get(ITextureSource source, long frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _owner.Require("Uploading a picture");
        ArgumentNullException.ThrowIfNull(source);
        if (_made.TryGet(source, frame, out var cached) && cached.Matches(source))
        {
            return cached.Texture;
        }
        var uploaded = GpuTexture.Upload(source, cached);
        if (uploaded is null)
        {
            _made.Remove(source);
            return null;
        }
        Traffic.PictureUploaded((long)source.Width * source.Height);
        _made.Set(source, uploaded, frame);
        return uploaded.Texture;
    }

    /// <summary>
    /// Sends rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="count"/> - 1 of
    /// a picture made in memory to its texture, making the texture (its other rows unset until
    /// sent) when there is none; the texture then counts as holding the picture's current pixels.
    /// </summary>
    public unsafe void UploadRows(ITextureSource source, int top, int count, long frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _owner.Require("Uploading a picture");
        ArgumentNullException.ThrowIfNull(source);
        var (width, height) = (source.Width, source.Height);
        if (width <= 0 || top < 0 || count < 1 || top + count > height || source.Rgba.Length < (long)width * height * 4)
        {
            return;
        }
        if (!_made.TryGet(source, frame, out var cached) || cached.Texture.Width != width || cached.Texture.Height != height)
        {
            cached = GpuTexture.Blank(width, height);
            if (cached is null)
            {
                return;
            }
            _made.Set(source, cached, frame);
        }
        fixed (byte* pixels = source.Rgba)
        {
            RL.UpdateTextureRec(cached.Texture, new Rectangle(0, top, width, count), pixels + ((long)top * width * 4));
        }
        cached.Version = source.Version;
        Traffic.PictureUploaded((long)width * count);
    }

    /// <summary>Counts an uploaded picture as used in <paramref name="frame"/> without drawing it (nothing is uploaded).</summary>
    public void Keep(ITextureSource source, long frame) => _made.TryGet(source, frame, out _);

    /// <summary>The texture a data path names, loaded on first use; null (reported once) when there is none.</summary>
    public Texture2D? Get(string path, long frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _owner.Require("Loading a picture");
        ArgumentNullException.ThrowIfNull(path);
        if (_files.TryGet(path, frame, out var cached))
        {
            return cached.Texture;
        }
        if (_missing.Contains(path))
        {
            return null;
        }
        var found = _resolve(path);
        if (found.Picture is { } picture)
        {
            return Get(picture, frame);
        }
        var loaded = found.FilePath is { } file ? GpuTexture.Load(file) : null;
        if (loaded is null)
        {
            _missing.Add(path);
            _log?.Invoke(found.FilePath is null
                ? $"Picture '{path}' not found under the data folder; its quads show their colour only."
                : $"Picture '{path}' could not be read; its quads show their colour only.");
            return null;
        }
        _files.Set(path, loaded, frame);
        Traffic.PictureUploaded((long)loaded.Texture.Width * loaded.Texture.Height);
        return loaded.Texture;
    }

    /// <summary>Frees the texture loaded for a data path now (a path that was missing is looked for again next time); false when none was loaded.</summary>
    public bool Unload(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _owner.Require("Unloading a picture");
        _missing.Remove(path);
        return _files.Remove(path);
    }

    /// <summary>Frees the texture uploaded for a picture made in memory now; false when there was none.</summary>
    public bool Unload(ITextureSource source)
    {
        _owner.Require("Unloading a picture");
        return _made.Remove(source);
    }

    /// <summary>Frees what no frame used lately.</summary>
    public void ReleaseIdle(long frame) => Traffic.Let(_made.ReleaseIdle(frame, IdleFrames) + _files.ReleaseIdle(frame, IdleFrames));

    /// <summary>Where uploads and releases are counted.</summary>
    public CardTraffic Traffic { get; init; } = new();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _owner.Require("Closing the picture cache");
        _disposed = true;
        _made.Clear();
        _files.Clear();
        _missing.Clear();
    }

    private sealed class GpuTexture : IDisposable
    {
        private GpuTexture(Texture2D texture, int version)
        {
            Texture = texture;
            Version = version;
        }

        public Texture2D Texture { get; }

        public int Version { get; set; }

        public bool Matches(ITextureSource source) =>
            source.Version == Version && source.Width == Texture.Width && source.Height == Texture.Height;

        /// <summary>Uploads the picture's pixels, into <paramref name="reuse"/> when it has the same size; null when the pixels do not fill the picture.</summary>
        public static unsafe GpuTexture? Upload(ITextureSource source, GpuTexture? reuse)
        {
            var width = source.Width;
            var height = source.Height;
            var rgba = source.Rgba;
            if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
            {
                return null;
            }
            if (reuse is not null && reuse.Texture.Width == width && reuse.Texture.Height == height)
            {
                fixed (byte* pixels = rgba)
                {
                    RL.UpdateTexture(reuse.Texture, pixels);
                }
                reuse.Version = source.Version;
                return reuse;
            }
            Texture2D texture;
            fixed (byte* pixels = rgba)
            {
                // The image only lends its pixels to the upload; the caller keeps owning them.
                var image = new Image
                {
                    Data = pixels,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = RL.LoadTextureFromImage(image);
            }
            return Ready(texture, source.Version);
        }

        public static GpuTexture? Load(string file) => Ready(RL.LoadTexture(file), 0);

        /// <summary>A texture of the given size whose pixels are still to be sent.</summary>
        public static unsafe GpuTexture? Blank(int width, int height)
        {
            var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            return Ready(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, -1);
        }

        private static GpuTexture? Ready(Texture2D texture, int version)
        {
            if (texture.Id == 0)
            {
                return null;
            }
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            // Edges sample their own border rather than the opposite side of the picture.
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return new GpuTexture(texture, version);
        }

        public void Dispose() => RL.UnloadTexture(Texture);
    }
}

/// <summary>What a picture's data path names: a file to load, a picture already in memory, or nothing.</summary>
public readonly record struct TextureFile(string? FilePath, ITextureSource? Picture = null)
{
    public static TextureFile None => default;

    /// <summary>Looks the path up in the current runtime's resources: a registered in-memory picture first, then a file under the data folder.</summary>
    public static TextureFile FromResources(string path)
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return None;
        }
        var resources = runtime.Resources;
        if (resources.Load<ITextureSource>(path) is { } picture)
        {
            return new TextureFile(null, picture);
        }
        return new TextureFile(resources.ResolveFile(path));
    }
}
