/*
 * Holds a name, a colour and, per slot name, a texture string and an offset in two independent
 * dictionaries; the main-texture properties are shortcuts to the "_MainTex" entries of both.
 */
namespace Engine;

/// <summary>A material with a main texture slot ("_MainTex") and its offset.</summary>
public sealed class Material
{
    public const string MainTex = "_MainTex";

    private readonly Dictionary<string, Vec2> _offsets = new();
    private readonly Dictionary<string, string?> _textures = new();

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }
    public uint Color { get; set; } = 0xFFFFFF;

    /// <summary>
    /// Null comes back both for a slot never set and for one set to null.
    /// </summary>
    public string? GetTexture(string slot) => _textures.TryGetValue(slot, out var t) ? t : null;
    public void SetTexture(string slot, string? texture) => _textures[slot] = texture;
    public Vec2 GetTextureOffset(string slot) => _offsets.TryGetValue(slot, out var o) ? o : Vec2.Zero;
    /// <summary>
    /// Touches the offset only, so a slot can have one before any texture, and SetTexture later
    /// leaves it in place.
    /// </summary>
    public void SetTextureOffset(string slot, Vec2 offset) => _offsets[slot] = offset;

    public string? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public Vec2 MainTextureOffset
    {
        get => GetTextureOffset(MainTex);
        set => SetTextureOffset(MainTex, value);
    }
}
