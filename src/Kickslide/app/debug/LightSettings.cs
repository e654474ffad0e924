using System.Numerics;
using Engine;

namespace Game.Debug;

/// <summary>Pushes the scene's shadow colour and colour-grading lookup into the global shader values.</summary>
public sealed class LightSettings : Component
{
    public const string SHADOW_COLOR = "_ShadowColor";
    public const string COLOR_GRADE_LUT = "_ColorGrade_LUT";
    public const string CUSTOM_LUT = "_CustomLut";

    /// <summary>Colour of shadows, RGBA in 0–1.</summary>
    public Vector4 shadowColor = new(0.2f, 0.25f, 0.35f, 1f);

    /// <summary>Name of the colour-grading lookup texture; null for none.</summary>
    public string? lut;

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake() => Init();

    /// <summary>Applies the values; call again after changing them.</summary>
    public void Init()
    {
        var globals = ShaderGlobals.Of(World);
        globals.SetColor(SHADOW_COLOR, shadowColor);
        globals.SetInt(CUSTOM_LUT, lut is not null ? 1 : 0);
        globals.SetTexture(COLOR_GRADE_LUT, lut);
    }
}
