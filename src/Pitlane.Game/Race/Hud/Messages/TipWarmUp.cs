using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Rendering.Effects;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Backend.Analytics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Hud.Drivers;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Messages;

/// <summary>
/// The race's first tip is the first thing in the race to type a text out, run a routine, tween,
/// schedule a call and light an element: compiling all that code on the frame that shows the tip
/// made that one frame two or three times as long as the others. Lights out is another such frame:
/// the countdown hands over to the race, the cars leave the grid and the race's markers and
/// cameras start. As the race loads, a worker thread compiles it ahead, once a process.
/// </summary>
public static class TipWarmUp
{
    private static int s_started;

    // The engine's schedulers and its cloner are its own; they are found by name.
    private static readonly string[] EngineInternals =
    [
        "Pitlane.Engine.RoutineScheduler", "Pitlane.Engine.InvokeScheduler", "Pitlane.Engine.MethodCache", "Pitlane.Engine.Cloner",
    ];

    /// <summary>The types whose code lights out and the first tip run, with their nested types (records, closures, iterators).</summary>
    public static IReadOnlyList<Type> Types()
    {
        var engine = typeof(Component).Assembly;
        Type[] roots =
        [
            // Lights out comes first in a race, so its code is compiled first.
            typeof(CountdownState), typeof(RaceState), typeof(RaceModelServices), typeof(RaceFlowServices), typeof(RaceModel),
            typeof(CarSelectionUI), typeof(CarCursor), typeof(CarMarkers), typeof(CarGridPanel), typeof(CarDisplay), typeof(CarFX),
            typeof(RacingCamera), typeof(SceneryCamera), typeof(FreeLookCamera), typeof(FreeLookRig), typeof(SpriteRenderer),
            typeof(RacingCarService), typeof(WeatherCondition), typeof(OnStartGridSwitch), typeof(OnRaceStarted), typeof(AnalyticsFile),
            // The race's first steps: the cars' traffic, drive modes, boosts and wear, and the
            // minimap's markers, which only the cars leaving the grid call.
            typeof(AICars), typeof(AIType), typeof(AIDriveMode), typeof(RacingReliability), typeof(RacingBoost), typeof(RacePlayerPerfs),
            typeof(CollisionBox), typeof(SimMath), typeof(PlayerRaceProfile), typeof(OnBoostPossible), typeof(OnBoost), typeof(OnDriveModeConfirmed),
            typeof(RaceSceneRoot), typeof(Minimap), typeof(MinimapView), typeof(WorldFollower), typeof(TrailRenderer),
            typeof(PhysicsWorld), typeof(BoxCollider), typeof(Ray), typeof(RaycastHit?),
            // The list of canvases inside other canvases, which first grows at lights out.
            typeof(List<(Canvas, float, Rect?, bool, bool, MaskShape?)>), typeof((Canvas, float, Rect?, bool, bool, MaskShape?)), typeof(RenderCounts),
            // The first tip.
            typeof(RaceMessagesController), typeof(RaceMessage), typeof(TypedText), typeof(PostTutorialManager),
            typeof(OnboardingHighlight), typeof(HighlightedElement), typeof(Routine), typeof(WaitForSecondsRealtime),
            typeof(Tween), typeof(Tweener<float>), typeof(TweenManager), typeof(Tweens),
            // What the tip's box and the lit element's copy are made of and drawn with.
            typeof(Component), typeof(Objects), typeof(EngineObject), typeof(Transform), typeof(RectTransform),
            typeof(RichTextParser), typeof(Time), typeof(TimeState), typeof(AnimationStateMachine), typeof(Stack<Color>),
            typeof(ConcurrentDictionary<(Type, string), MethodInfo?>),
            // The drivers' panel times the grid tips through the backend's scheduler; a tip marks
            // itself seen in the settings, which are then written out.
            typeof(DriversPanelController), typeof(ScheduledCall), typeof(BackendScheduler), typeof(RacingUI),
            typeof(IntSetting), typeof(Settings), typeof(MemorySettingsStore), typeof(FileSettingsStore),
            typeof(Dictionary<PostTutoStep, PostTutoState>), typeof(Dictionary<PostTutoStep, PostTutoState>.ValueCollection),
            typeof(Dictionary<PostTutoStep, PostTutoState>.ValueCollection.Enumerator), typeof(Dictionary<PostTutoStep, PostTutorialManager.Tip>),
            typeof(Dictionary<string, float>), typeof(TipAnchor?),
            .. typeof(RacingUI).GetNestedTypes(BindingFlags.NonPublic),
            .. EngineInternals.Select(name => engine.GetType(name, throwOnError: true)!),
        ];
        var all = new List<Type>();
        foreach (var root in roots)
        {
            Add(root, all);
        }

        return all;
    }

    /// <summary>Starts the compiling on a worker thread, the first time only.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 0)
        {
            _ = Task.Run(Prepare);
        }
    }

    /// <summary>Compiles every method of <see cref="Types"/> that can be compiled alone; returns how many.</summary>
    public static int Prepare() => Prepare(Types());

    /// <summary>Compiles every method of the given types that can be compiled alone; returns how many.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var prepared = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            var instantiation = type.IsGenericType ? type.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
            foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor)
                {
                    continue;
                }

                try
                {
                    // Without an entry point asked for first, a method that implements an
                    // interface (an iterator's MoveNext, a tip sink's AddTutoMessage) is left
                    // uncompiled by the preparing.
                    _ = method.MethodHandle.GetFunctionPointer();
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
                {
                    // A method the runtime cannot compile on its own (an interop stub) is compiled on first use as before.
                }
            }
        }

        return prepared;
    }

    private static void Add(Type type, List<Type> all)
    {
        all.Add(type);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            Add(nested, all);
        }
    }
}
