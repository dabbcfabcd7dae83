using Pitlane.Engine;
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Foundation;

/// <summary>
/// A button's or an animation's sound: a clip picked at random among the first
/// <see cref="numClips"/>, played once over whatever plays, at a fixed volume that ignores the
/// player's sound volume. Each screen carries its own subclass with its own clip set.
/// </summary>
public abstract class RandomClipPlayer : Component
{
    public const float Volume = 0.8f;

    public int numClips;

    public AudioClip[] audioClip = [];

    /// <summary>Whether the player loops (the ambient acceleration sound does).</summary>
    protected virtual bool Looping => false;

    public void OnDoSomeThing()
    {
        if (numClips <= 0)
        {
            return;
        }

        PlaySound(Random.Shared.Next(numClips));
    }

    public void PlaySound(int index)
    {
        if (index < 0 || index >= audioClip.Length)
        {
            return;
        }

        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Loop = Looping;
        source.PlayOneShot(audioClip[index], Volume);
    }
}

public sealed class Rnd_Amb_3D_Acceleration : RandomClipPlayer
{
    protected override bool Looping => true;
}

public sealed class RandomPlay_UI_Menu_Select : RandomClipPlayer;

public sealed class Rnd_UI_FP_TireSwitch : RandomClipPlayer;

public sealed class Rnd_UI_FreePractice_Aero : RandomClipPlayer;

public sealed class Rnd_UI_FreePractice_StartRun : RandomClipPlayer;

public sealed class Rnd_UI_FreePractice_Suspension : RandomClipPlayer;

public sealed class Rnd_UI_FreePractice_TireSettings : RandomClipPlayer;

public sealed class Rnd_UI_GrabCard : RandomClipPlayer;

public sealed class Rnd_UI_InGame_Grab_Card : RandomClipPlayer;

public sealed class Rnd_UI_InGame_TireSelect : RandomClipPlayer;

public sealed class Rnd_UI_InGame_TireSwitch : RandomClipPlayer;

public sealed class Rnd_UI_Menu_CloseWindow : RandomClipPlayer;

public sealed class Rnd_UI_Menu_Select_Bottom_Panel : RandomClipPlayer;

public sealed class Rnd_UI_Menu_Select_Building_Generic : RandomClipPlayer;

public sealed class Rnd_UI_Menu_WorldMap_SelectRace : RandomClipPlayer;

public sealed class Rnd_UI_SelectCard : RandomClipPlayer;

public sealed class Rnd_UI_SelectLogo : RandomClipPlayer;

public sealed class Rnd_UI_Select_TiresType : RandomClipPlayer;

public sealed class Rnd_UI_Submit_Card : RandomClipPlayer;
