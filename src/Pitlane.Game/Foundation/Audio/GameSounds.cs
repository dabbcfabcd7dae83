using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The game's sounds and music, made in code and registered as clips under the resource paths the
/// sound and music services load from ("Sounds/NAME", "Sounds/Music/NAME").
/// </summary>
public static class GameSounds
{
    private enum Kind
    {
        Click,
        Chime,
        Engine,
    }

    // Each effect with its voice and pitch; chimes rise through the listed notes.
    private static readonly (string Name, Kind Kind, float[] Notes, float Seconds)[] Effects =
    [
        ("Cancel", Kind.Click, [330f], 0.08f),
        ("RaceButton", Kind.Click, [880f], 0.07f),
        ("Card_Select", Kind.Click, [1200f], 0.05f),
        ("Card_Equip", Kind.Click, [660f, 990f], 0.12f),
        ("Select_Tyre", Kind.Click, [520f], 0.07f),
        ("Slice", Kind.Click, [2400f], 0.09f),
        ("PopUp_Open", Kind.Click, [740f, 1110f], 0.1f),
        ("Radio", Kind.Click, [1800f, 1200f], 0.15f),
        ("Transition_01", Kind.Click, [440f, 660f], 0.25f),
        ("Transition_02", Kind.Click, [660f, 440f], 0.25f),
        ("Tear_Booster", Kind.Click, [3000f, 1500f], 0.3f),
        ("1_2_3_4", Kind.Chime, [440f], 0.35f),
        ("5", Kind.Chime, [880f], 0.6f),
        ("Cash", Kind.Chime, [1046.5f, 1318.5f], 0.35f),
        ("Credits", Kind.Chime, [1174.7f, 1568f], 0.35f),
        ("Cups", Kind.Chime, [784f, 1046.5f, 1318.5f], 0.5f),
        ("XP", Kind.Chime, [659.3f, 987.8f], 0.3f),
        ("Win", Kind.Chime, [523.3f, 659.3f, 784f, 1046.5f], 1.2f),
        ("Notification", Kind.Chime, [987.8f, 1318.5f], 0.4f),
        ("Notification2", Kind.Chime, [1318.5f, 987.8f], 0.4f),
        ("UnlockSlot", Kind.Chime, [587.3f, 880f, 1174.7f], 0.6f),
        ("UpgradeCard", Kind.Chime, [523.3f, 784f, 1046.5f, 1568f], 0.8f),
        ("Rarity_Common", Kind.Chime, [523.3f], 0.4f),
        ("Rarity_Rare", Kind.Chime, [523.3f, 659.3f], 0.5f),
        ("Rarity_Epic", Kind.Chime, [523.3f, 659.3f, 784f], 0.7f),
        ("Rarity_Legendary", Kind.Chime, [523.3f, 659.3f, 784f, 1046.5f], 0.9f),
        ("Rarity_Blueprint", Kind.Chime, [392f, 523.3f], 0.5f),
        ("Public", Kind.Chime, [349.2f, 440f, 523.3f], 1f),
        ("LoadingScreen", Kind.Chime, [261.6f, 392f, 523.3f], 1.2f),
        ("GridEngine", Kind.Engine, [55f, 90f], 2.5f),
        ("LeavePitStop", Kind.Engine, [70f, 160f], 1.5f),
        ("PitStop", Kind.Engine, [120f, 60f], 1.2f),
        ("PushToPass", Kind.Engine, [110f, 220f], 1f),
    ];

    // Three looping beds: a chord progression (root frequencies) at a tempo, with a soft pulse.
    private static readonly (string Name, float[] Roots, float SecondsPerChord, float Pulse)[] Music =
    [
        (MusicManager.HqAmbiance, [220f, 174.6f, 261.6f, 196f], 2f, 0.5f),
        (MusicManager.InRace, [146.8f, 146.8f, 174.6f, 130.8f], 1f, 4f),
        (MusicManager.Qualif, [164.8f, 196f, 146.8f, 174.6f], 1.5f, 2f),
    ];

    public const int SampleRate = 22050;

    /// <summary>Every sound name the game plays, effects first, then the music tracks.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = [.. Effects.Select(e => e.Name)];

    public static IReadOnlyList<string> MusicNames { get; } = [.. Music.Select(m => m.Name)];

    /// <summary>Makes every clip on the runtime's audio device and registers it under its path.</summary>
    public static void RegisterAll(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (var (name, kind, notes, seconds) in Effects)
        {
            var samples = kind switch
            {
                Kind.Click => Click(notes, seconds),
                Kind.Chime => Chime(notes, seconds),
                _ => Engine(notes[0], notes[^1], seconds),
            };
            runtime.Resources.RegisterAsset(SoundManager.Folder + name, runtime.Audio.CreateClip(name, samples, 1, SampleRate));
        }

        foreach (var (name, roots, secondsPerChord, pulse) in Music)
        {
            var samples = Bed(roots, secondsPerChord, pulse);
            runtime.Resources.RegisterAsset(MusicManager.Folder + name, runtime.Audio.CreateClip(name, samples, 1, SampleRate));
        }
    }

    /// <summary>The folder of the cars' engine sounds, under the sound folder.</summary>
    public const string CarEngineFolder = "Engine_Car/";

    /// <summary>
    /// Makes the engine sound of a car model once ("Engine_Car/" + the model name): a rev whose
    /// pitch follows the name, so every model sounds its own.
    /// </summary>
    public static void EnsureCarEngine(EngineRuntime runtime, string modelName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var path = SoundManager.Folder + CarEngineFolder + modelName;
        if (runtime.Resources.Load<object>(path) is Pitlane.Engine.Audio.AudioClip)
        {
            return;
        }

        var seed = 0;
        foreach (var c in modelName)
        {
            seed = (seed * 31) + c;
        }

        var idle = 60f + (Math.Abs(seed) % 40);
        runtime.Resources.RegisterAsset(path, runtime.Audio.CreateClip(CarEngineFolder + modelName, Engine(idle, idle * 2.6f, 1.4f), 1, SampleRate));
    }

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    // A short tone with a noisy attack, fading fast: the feel of a tap.
    private static float[] Click(float[] notes, float seconds)
    {
        var samples = Buffer(seconds);
        var noise = new Random(notes.Length * 7919 + (int)notes[0]);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            var progress = i / (float)samples.Length;
            var note = notes[Math.Min(notes.Length - 1, (int)(progress * notes.Length))];
            var envelope = MathF.Exp(-progress * 6f);
            var attack = progress < 0.1f ? (float)(noise.NextDouble() * 2 - 1) * (1f - progress * 10f) : 0f;
            samples[i] = 0.5f * envelope * (MathF.Sin(2 * MathF.PI * note * t) + 0.4f * attack);
        }

        return samples;
    }

    // Bell-like notes one after another, each with a bright overtone and a long decay.
    private static float[] Chime(float[] notes, float seconds)
    {
        var samples = Buffer(seconds);
        var step = samples.Length / notes.Length;
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = n * step; i < samples.Length; i++)
            {
                var t = (i - n * step) / (float)SampleRate;
                var envelope = MathF.Exp(-t * 5f) * MathF.Min(1f, t * 400f);
                var tone = MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2 * MathF.PI * notes[n] * 2.76f * t);
                samples[i] += 0.35f * envelope * tone;
            }
        }

        return Clamp(samples);
    }

    // A buzzing engine whose pitch glides from one frequency to another.
    private static float[] Engine(float from, float to, float seconds)
    {
        var samples = Buffer(seconds);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var progress = i / (float)samples.Length;
            var frequency = from + (to - from) * progress;
            phase += frequency / SampleRate;
            phase -= MathF.Floor(phase);
            var saw = 2f * phase - 1f;
            var rumble = MathF.Sin(2 * MathF.PI * phase * 0.5f);
            var envelope = MathF.Min(1f, progress * 20f) * MathF.Min(1f, (1f - progress) * 8f);
            samples[i] = 0.35f * envelope * (0.6f * saw + 0.4f * rumble);
        }

        return samples;
    }

    // Soft triads over the roots, with a pulse; the bed loops seamlessly at whole chords.
    private static float[] Bed(float[] roots, float secondsPerChord, float pulsesPerSecond)
    {
        var samples = Buffer(roots.Length * secondsPerChord);
        var perChord = (int)(secondsPerChord * SampleRate);
        for (var i = 0; i < samples.Length; i++)
        {
            var chord = Math.Min(roots.Length - 1, i / perChord);
            var t = i / (float)SampleRate;
            var local = (i - chord * perChord) / (float)perChord;
            var swell = MathF.Sin(MathF.PI * local);
            var root = roots[chord];
            var pad = MathF.Sin(2 * MathF.PI * root * t) + 0.6f * MathF.Sin(2 * MathF.PI * root * 1.26f * t) + 0.5f * MathF.Sin(2 * MathF.PI * root * 1.5f * t);
            var beat = t * pulsesPerSecond;
            var pulse = MathF.Exp(-(beat - MathF.Floor(beat)) * 8f) * MathF.Sin(2 * MathF.PI * root * 0.5f * t);
            samples[i] = 0.18f * swell * pad + 0.2f * pulse;
        }

        return Clamp(samples);
    }

    private static float[] Clamp(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return samples;
    }
}
