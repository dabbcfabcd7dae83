using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>The first scene: the title, a status line, and the boot sequence that loads everything.</summary>
public static class BootScene
{
    public static readonly Color Background = Color.FromBytes(16, 24, 44);
    public static readonly Color TitlePanel = Color.FromBytes(30, 48, 88);

    public static void Build()
    {
        KeptServices.EnsureCreated();
        SceneKit.Camera("Main Camera", new Vector3(0, 1, -10), Vector3.Zero, Background);
        SceneKit.Panel("Title Panel", new Rect(113, 1018, 900, 260), TitlePanel);
        SceneKit.Panel("Title Stripe", new Rect(113, 1018, 900, 14), Color.FromBytes(230, 57, 70), sortOrder: 1);
        SceneKit.CentredText("Title", "PITLANE", 1110, 120, Color.White, sortOrder: 2);
        var status = SceneKit.CentredText("Status", "Loading…", 860, 44, Color.FromBytes(170, 185, 215), sortOrder: 2);
        SceneKit.Panel("Loading Track", new Rect(213, 780, 700, 18), Color.FromBytes(39, 50, 70));
        var bar = SceneKit.Panel("Loading Bar", new Rect(213, 780, 0, 18), Color.FromBytes(240, 78, 55), sortOrder: 1);

        var boot = new SceneObject("Boot Sequence");
        boot.AddComponent<BootStatus>().Bind(status, bar, [.. Objects.FindAll<OverlayElement>(includeInactive: true).Select(e => e.SceneObject).Where(o => o.Scene.Name == SceneNames.Boot)]);
        boot.AddComponent<BootSequence>();
    }
}

/// <summary>Shows the boot's progress: its stage or its last error, and a bar moved by the boot's steps.</summary>
public sealed class BootStatus : Component
{
    public const int Steps = 5;

    private SceneObject[] m_visuals = [];
    private OverlayText? m_text;
    private OverlayQuad? m_bar;
    private int m_step;
    private string? m_error;

    public void Bind(OverlayText text, OverlayQuad bar, SceneObject[] visuals)
    {
        m_visuals = visuals;
        m_text = text;
        m_bar = bar;
    }

    protected override void Awake()
    {
        BootServices.AdvanceLoadingBar = () => m_step = Math.Min(Steps, m_step + 1);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        // Once the boot has handed over, the scene it loaded shows through (the first race is
        // loaded over this scene, which stays until the terms are accepted).
        m_error = Objects.FindFirst<ChangeScene>()?.LastError ?? m_error;
        var handedOver = BootServices.Stores.finishedLoading && m_error is null;
        foreach (var visual in m_visuals)
        {
            if (visual.ActiveSelf == handedOver)
            {
                visual.SetActive(!handedOver);
            }
        }

        if (handedOver)
        {
            return;
        }

        if (m_bar is not null)
        {
            var rect = m_bar.Rect;
            m_bar.Rect = new Rect(rect.X, rect.Y, 700f * m_step / Steps, rect.Height);
        }

        if (m_text is null)
        {
            return;
        }

        var stage = GetComponent<BootSequence>()?.Stage ?? string.Empty;
        var text = m_error is null ? stage + "…" : "Could not load: " + m_error;
        if (m_text.Text != text)
        {
            m_text.Text = text;
            SceneKit.Centre(m_text);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode) => m_error = null;
}
