/*
 * Play arms the burst and Update runs it: Play fills the sprite list once, gives the live ones a
 * new direction, speed, size and tint, and sets the age to zero. While the age is below Life,
 * Update places each live sprite directly from that age, so no position builds up from frame to
 * frame. At the end of Life it calls Stop, which hides sprites and ring but keeps them for the
 * next Play.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// A burst of glowing sprites thrown out from the revealed card and fading as they slow, tinted
/// by the card's rarity. Its sprites are made once and reused; its draws come from its own generator.
/// </summary>
public sealed class RarityBurst : Component
{
    public const int MaxSprites = 48;
    public const float Life = 1.8f;

    private readonly List<(Image Image, Vector2 Velocity, float Size)> m_sprites = [];
    /// <summary>
    /// The fixed seed gives each new instance the same sequence, but the sequence runs on from one
    /// Play to the next, so repeated bursts differ.
    /// </summary>
    private readonly Random m_random = new(7);
    private Image? m_ring;
    private Color m_colour;
    /// <summary>
    /// MaxValue means idle: it keeps IsPlaying false before the first Play and after Stop.
    /// </summary>
    private float m_age = float.MaxValue;
    private int m_live;

    public float Spread { get; set; } = 900f;

    public bool IsPlaying => m_age < Life;

    /// <summary>Seconds since the burst began.</summary>
    public float Age => m_age;

    public int LiveSprites => IsPlaying ? m_live : 0;

    /// <summary>
    /// Needs a RectTransform on the same object. Calling it during a burst restarts that burst with
    /// the same sprites.
    /// </summary>
    public void Play(Color colour, int count, float size)
    {
        var rect = SceneObject.GetComponent<RectTransform>()!;
        while (m_sprites.Count < MaxSprites)
        {
            var image = UiFactory.Image(rect, "Spark", Color.White, "UI/Circle");
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
            image.SceneObject.SetActive(false);
            m_sprites.Add((image, Vector2.Zero, 0f));
        }

        if (m_ring is null)
        {
            m_ring = UiFactory.Image(rect, "Ring", Color.White, "UI/Ring");
            m_ring.RaycastTarget = false;
            m_ring.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Spread * 0.5f));
            m_ring.Transform.SetAsFirstSibling();
        }

        m_colour = colour;
        m_ring.SceneObject.SetActive(true);
        // A count of 100 gives 48 sprites; zero or less leaves the ring to play alone.
        m_live = Math.Clamp(count, 0, MaxSprites);
        for (var i = 0; i < m_sprites.Count; i++)
        {
            var image = m_sprites[i].Image;
            var on = i < m_live;
            image.SceneObject.SetActive(on);
            if (!on)
            {
                continue;
            }

            var angle = (float)(m_random.NextDouble() * Math.PI * 2.0);
            // With Spread at 900 the speed falls between 315 and 900.
            var speed = Spread * (0.35f + (float)m_random.NextDouble() * 0.65f);
            var s = size * (1.2f + (float)m_random.NextDouble() * 1.6f);
            var tint = i % 3 == 0 ? Color.White : colour;
            image.Color = tint;
            image.RectTransform.AnchoredPosition = Vector2.Zero;
            image.RectTransform.SizeDelta = new Vector2(s);
            // The entry is a value tuple, so the whole of it is written back.
            m_sprites[i] = (image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, s);
        }

        m_age = 0f;
    }

    public void Stop()
    {
        m_age = float.MaxValue;
        foreach (var (image, _, _) in m_sprites)
        {
            image.SceneObject.SetActive(false);
        }

        m_ring?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        m_age += Time.DeltaTime;
        if (m_age >= Life)
        {
            Stop();
            return;
        }

        var f = m_age / Life;
        // Fast out, slowing: the distance covered follows 1 - (1 - f)^3.
        var travel = 1f - ((1f - f) * (1f - f) * (1f - f));
        if (m_ring is { } ring)
        {
            ring.RectTransform.SizeDelta = new Vector2(Spread * (0.5f + (1.4f * travel)));
            ring.Color = m_colour.WithAlpha(0.55f * (1f - f));
        }

        // Halfway through, travel is 0.875, so a sprite of speed 600 sits 315 from the centre, at
        // 0.7 of its size and 0.75 alpha.
        for (var i = 0; i < m_live; i++)
        {
            var (image, velocity, size) = m_sprites[i];
            image.RectTransform.AnchoredPosition = velocity * travel * 0.6f;
            image.RectTransform.SizeDelta = new Vector2(size * (1f - (0.6f * f)));
            image.Color = image.Color.WithAlpha(1f - (f * f));
        }
    }
}
