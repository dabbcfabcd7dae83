using System.Globalization;

namespace Pitlane.Engine.Rendering.PostEffects;

/// <summary>
/// Draws the camera's picture through a material: a <see cref="MaterialKind.Glitch"/> material
/// reads its named vectors "_ScanLineJitter" (x: row shift, y: share of rows left alone) and
/// "_ColorDrift" (x: colour split, y: time).
/// </summary>
public sealed class PictureHookEffect(Material material) : PostEffect
{
    public Material Material { get; set; } = material ?? throw new ArgumentNullException(nameof(material));

    public override string Describe()
    {
        var jitter = Material.GetVector(ShaderProperties.ScanLineJitter);
        var drift = Material.GetVector(ShaderProperties.ColorDrift);
        return string.Create(CultureInfo.InvariantCulture, $"Hook {Material.Name} jitter ({jitter.X:0.###}, {jitter.Y:0.###}) drift ({drift.X:0.###}, {drift.Y:0.###})");
    }
}
