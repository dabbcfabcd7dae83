using Pitlane.Engine;
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Clips by name under one resource folder, each loaded on first use and kept until the bank is
/// emptied; a name with no clip is remembered as none so it is not looked up again.
/// </summary>
public sealed class ClipBank
{
    private readonly string m_folder;
    private readonly Dictionary<string, AudioClip?> m_clips = new(StringComparer.Ordinal);

    public ClipBank(string folder)
    {
        m_folder = folder;
    }

    public int Count => m_clips.Count;

    public bool Contains(string name) => m_clips.ContainsKey(name);

    public AudioClip? Get(string name)
    {
        if (!m_clips.TryGetValue(name, out var clip))
        {
            clip = Resources.LoadAudioClip(m_folder + name);
            m_clips[name] = clip;
        }

        return clip;
    }

    public void Clear() => m_clips.Clear();
}
