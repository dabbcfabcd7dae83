using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The top view's picture of the whole circuit: an overview camera draws it once, when free
/// practice starts, into a tall picture laid on a flat quad; while the quad shows, the detailed
/// ground is hidden and the race camera looks down on the quad with the cars over it.
/// </summary>
public sealed class GlobalCamera
{
    public const int PictureWidth = 2160;
    public const int PictureHeight = 3840;

    public Camera? m_cam;

    /// <summary>The quad's scale: x and y are the picture's extent in world units (x across, y along its tall side).</summary>
    public Vector3 m_quadScale = Vector3.One;

    public ITextureSource? m_imageOverview;
    public MeshRenderer? m_quad;
    public bool m_isOn;
    public bool m_isOnQuad;
    public SceneObject? m_terrain;
    public TopViewAsset? topViewAsset;

    public Vector3 QuadScale { get => m_quadScale; set => m_quadScale = value; }

    /// <summary>The picture's centre on the ground (world x, z): the top view keeps within the picture around it.</summary>
    public Vector2 QuadCentre { get; set; }

    public Camera? Cam { get => m_cam; set => m_cam = value; }

    /// <summary>The capture asked for the picture, while it is drawn.</summary>
    public CameraCapture? PendingCapture { get; private set; }

    /// <summary>Times the quad was shown and the ground hidden.</summary>
    public int QuadShownCount { get; private set; }

    public void Init()
    {
        if (m_quad is not null)
        {
            m_quadScale = m_quad.Transform.LocalScale;
        }
    }

    public void TakeScreen()
    {
        if (m_cam is null)
        {
            return;
        }

        topViewAsset?.Display(true);
        m_cam.Enabled = true;
        var capture = CameraCapture.Request(m_cam, PictureWidth, PictureHeight);
        PendingCapture = capture;
        capture.Completed += done =>
        {
            PendingCapture = null;
            m_cam.Enabled = false;
            topViewAsset?.Display(false);
            if (done.Picture is { } picture)
            {
                m_imageOverview = picture;
                if (m_quad?.Material is { } material)
                {
                    material.Texture = picture;
                }
            }
            else
            {
                Log.Warning("GlobalCamera - the circuit's picture could not be drawn; the top view shows the quad bare");
            }
        };
    }

    public void DisplayQuad()
    {
        if (m_isOnQuad)
        {
            return;
        }

        m_isOnQuad = true;
        QuadShownCount++;
        if (m_quad is not null)
        {
            m_quad.Enabled = true;
        }

        m_terrain?.SetActive(false);
    }

    public void HideQuad()
    {
        if (!m_isOnQuad)
        {
            return;
        }

        m_isOnQuad = false;
        if (m_quad is not null)
        {
            m_quad.Enabled = false;
        }

        m_terrain?.SetActive(true);
    }

    public void DisplayGlobal()
    {
        if (m_isOn)
        {
            return;
        }

        m_isOn = true;
        if (m_cam is not null)
        {
            m_cam.Enabled = true;
        }
    }

    public void HideGlobal()
    {
        if (!m_isOn)
        {
            return;
        }

        m_isOn = false;
        if (m_cam is not null)
        {
            m_cam.Enabled = false;
        }
    }
}

/// <summary>Scene objects seen only in the circuit's top-view picture.</summary>
public sealed class TopViewAsset
{
    public List<SceneObject> activables = [];

    public void Display(bool value)
    {
        foreach (var o in activables)
        {
            o.SetActive(value);
        }
    }
}
