using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Hq.Liveries;

/// <summary>
/// The animated paint change: one paint-switch material, shared by the customization screen and
/// the car shop, blends paint "_CarPaint_A" into "_Carpaint_B" as "_LiverySwitcher" runs from -10
/// to 10 over 1.5 s, its gloss following from the old material's to the new one's. One change runs
/// at a time; starting another or resetting stops it.
/// </summary>
public sealed class LiverySwitcher : Singleton<LiverySwitcher>
{
    public const string prevSmoothness = "_Smoothness";
    public const string prevSmoothnessMax = "_Smoothness_Max";
    public const string prevFresnelPower = "_Fresnel_Power";
    public const string prevMetalic = "_Metalic";
    public const string liverySwitcher = "_LiverySwitcher";
    public const string newSmoothness = "_smoothness";
    public const string newSmoothnessMax = "_Smoothness_Max";
    public const string newFresnelPower = "_fresnel_power";
    public const string newMetalic = "_Metalic";
    public const float liverySwitchDuration = 1.5f;

    public const string CarPaintA = "_CarPaint_A";
    public const string CarPaintB = "_Carpaint_B";

    private static readonly string[] s_prevGloss = [prevSmoothness, prevSmoothnessMax, prevFresnelPower, prevMetalic];
    private static readonly string[] s_newGloss = [newSmoothness, newSmoothnessMax, newFresnelPower, newMetalic];

    private readonly float[] _from = new float[4];
    private readonly float[] _to = new float[4];
    private bool _running;
    private float _elapsed;
    private float _seconds;
    private int _start;
    private int _end;
    private bool _isCarShop;
    private int _index;

    /// <summary>The paint-switch material.</summary>
    public Material SwitchMaterial { get; } = NewSwitchMaterial();

    /// <summary>The customization screen's central car, whose decals <see cref="SwitchDecals"/> changes.</summary>
    public CarLiverySwapper? CentralCar { get; set; }

    /// <summary>The car shop's podium car; a car-shop change stores its livery there when it ends.</summary>
    public CarLiverySwapper? CarShopCar { get; set; }

    public bool IsRunning => _running;

    public float Slider => SwitchMaterial.GetFloat(liverySwitcher, ShaderProperties.SwitcherA);

    public void UseLiverySwapShader(ITextureSource? previousTexture, ITextureSource? newTexture, Material prevMaterial, Material newMaterial, bool isCarShop, int index)
    {
        SetPaint(SwitchMaterial, CarPaintA, previousTexture);
        SetPaint(SwitchMaterial, CarPaintB, newTexture);
        ResetSliderValue();
        ChangeSliderValue(-10, 10, prevMaterial, newMaterial, liverySwitchDuration, isCarShop, index);
    }

    /// <summary>Stops the running change and shows paint A.</summary>
    public void ResetSliderValue()
    {
        _running = false;
        SwitchMaterial.SetFloat(liverySwitcher, ShaderProperties.SwitcherA);
    }

    /// <summary>Starts the change; it advances once a frame. Two equal paints end it at once.</summary>
    public void ChangeSliderValue(int startValue, int endValue, Material prevMaterial, Material newMaterial, float seconds, bool isCarShop, int index)
    {
        for (var i = 0; i < 4; i++)
        {
            _from[i] = prevMaterial.GetFloat(s_prevGloss[i]);
            // A body material keeps its gloss under the lower-case names or, as here, under the paint shader's own.
            _to[i] = newMaterial.HasProperty(s_newGloss[i]) ? newMaterial.GetFloat(s_newGloss[i]) : newMaterial.GetFloat(s_prevGloss[i]);
        }

        _elapsed = 0f;
        _seconds = seconds;
        _start = startValue;
        _end = endValue;
        _isCarShop = isCarShop;
        _index = index;
        _running = true;
        if (ReferenceEquals(SwitchMaterial.GetTexture(CarPaintA), SwitchMaterial.GetTexture(CarPaintB)))
        {
            Finish();
        }
    }

    /// <summary>One frame of the running change.</summary>
    public void Step(float deltaTime)
    {
        if (!_running)
        {
            return;
        }

        if (_elapsed >= _seconds)
        {
            Finish();
            return;
        }

        _elapsed += deltaTime;
        var t = _seconds <= 0f ? 1f : Math.Min(1f, _elapsed / _seconds);
        SwitchMaterial.SetFloat(liverySwitcher, _start + ((_end - _start) * t));
        for (var i = 0; i < 4; i++)
        {
            SetGloss(SwitchMaterial, s_prevGloss[i], _from[i] + ((_to[i] - _from[i]) * t));
        }
    }

    /// <summary>Shows decal <paramref name="decalIndex"/> of the customization screen's central car alone.</summary>
    public void SwitchDecals(int decalIndex) => Decals(CentralCar, decalIndex);

    public void SwitchDecalsCarShop(int decalIndex) => Decals(CarShopCar, decalIndex);

    /// <summary>Puts a paint into a blend slot: the picture under the slot's name and its zone colours into the set the shader reads.</summary>
    public static void SetPaint(Material material, string slot, ITextureSource? paint)
    {
        material.SetTexture(slot, paint);
        if (paint is LiveryPaint livery)
        {
            LiveryPaints.Fill(material, slot == CarPaintA ? ShaderProperties.PaintA : ShaderProperties.PaintB, livery);
        }
    }

    /// <summary>Writes a gloss value only under a name the material's shader reads.</summary>
    public static void SetGloss(Material material, string name, float value)
    {
        if (ShaderProperties.Find(material.Kind, name) is not null)
        {
            material.SetFloat(name, value);
        }
    }

    protected override void Update() => Step(Time.DeltaTime);

    private void Finish()
    {
        _running = false;
        if (_isCarShop && CarShopCar is { } car && Objects.IsAlive(car))
        {
            car.CarLiveryIndex = _index;
        }

        SetPaint(SwitchMaterial, CarPaintA, SwitchMaterial.GetTexture(CarPaintB));
        SwitchMaterial.SetTexture(CarPaintB, null);
        SwitchMaterial.SetFloat(liverySwitcher, _start);
    }

    private static void Decals(CarLiverySwapper? car, int index)
    {
        if (car is null || !Objects.IsAlive(car))
        {
            return;
        }

        foreach (var decal in car.meshDecal)
        {
            decal?.SetActive(false);
        }

        if (index >= 0 && index < car.meshDecal.Count)
        {
            car.meshDecal[index]?.SetActive(true);
        }
    }

    private static Material NewSwitchMaterial()
    {
        var material = new Material("Livery Switcher", Color.White, MaterialKind.Paint);
        material.SetFloat(liverySwitcher, ShaderProperties.SwitcherA);
        return material;
    }
}
