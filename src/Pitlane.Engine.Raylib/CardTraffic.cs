using System.Globalization;
using System.Text;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// What went to the graphics card since it was last taken, besides the draws: a software renderer
/// copies and converts every upload on the frame's thread, so an upload is the usual reason one
/// frame comes late, and the developer's frame log names them beside each frame.
/// </summary>
public sealed class CardTraffic
{
    private readonly StringBuilder _text = new();

    /// <summary>Meshes made on the card whole (new, or changed beyond a refresh in place).</summary>
    public int MeshesUploaded { get; private set; }

    public int TrianglesUploaded { get; private set; }

    /// <summary>Moving meshes rewritten in place, and how many of their vertices were sent.</summary>
    public int MeshesRefreshed { get; private set; }

    public int VerticesRefreshed { get; private set; }

    /// <summary>Pictures sent to the card (new, changed, or back after being let go).</summary>
    public int PicturesUploaded { get; private set; }

    public long PixelsUploaded { get; private set; }

    /// <summary>Render targets and glyph atlases made.</summary>
    public int TargetsMade { get; private set; }

    public int FontAtlasesMade { get; private set; }

    /// <summary>
    /// Shader programs compiled: a software driver compiles one in tens of milliseconds on the
    /// frame's thread, the first time a draw needs that combination of features.
    /// </summary>
    public int ProgramsCompiled { get; private set; }

    /// <summary>Meshes and pictures let go for being unused a while (each one comes back as an upload when drawn again).</summary>
    public int Released { get; private set; }

    internal void MeshUploaded(int triangles)
    {
        MeshesUploaded++;
        TrianglesUploaded += triangles;
    }

    internal void MeshRefreshed(int vertices)
    {
        MeshesRefreshed++;
        VerticesRefreshed += vertices;
    }

    internal void PictureUploaded(long pixels)
    {
        PicturesUploaded++;
        PixelsUploaded += pixels;
    }

    internal void TargetMade() => TargetsMade++;

    internal void FontAtlasMade() => FontAtlasesMade++;

    internal void Let(int count) => Released += count;

    internal void Compiled(int programs) => ProgramsCompiled += programs;

    /// <summary>The traffic in a few words ("" for none), then counted afresh.</summary>
    public string Take()
    {
        _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        if (MeshesUploaded > 0)
        {
            _text.Append(inv, $"mesh {MeshesUploaded} ({TrianglesUploaded} tri) ");
        }
        if (MeshesRefreshed > 0)
        {
            _text.Append(inv, $"refresh {MeshesRefreshed} ({VerticesRefreshed} v) ");
        }
        if (PicturesUploaded > 0)
        {
            _text.Append(inv, $"picture {PicturesUploaded} ({PixelsUploaded} px) ");
        }
        if (TargetsMade > 0)
        {
            _text.Append(inv, $"target {TargetsMade} ");
        }
        if (FontAtlasesMade > 0)
        {
            _text.Append(inv, $"atlas {FontAtlasesMade} ");
        }
        if (ProgramsCompiled > 0)
        {
            _text.Append(inv, $"program {ProgramsCompiled} ");
        }
        if (Released > 0)
        {
            _text.Append(inv, $"released {Released} ");
        }
        MeshesUploaded = TrianglesUploaded = MeshesRefreshed = VerticesRefreshed = PicturesUploaded = TargetsMade = FontAtlasesMade = Released = ProgramsCompiled = 0;
        PixelsUploaded = 0;
        return _text.Length == 0 ? string.Empty : _text.ToString(0, _text.Length - 1);
    }
}
