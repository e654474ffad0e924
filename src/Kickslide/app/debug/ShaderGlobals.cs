/*
 * Keeps one set of named values per world, created by the first call to Of and returned by later
 * ones; colours, integers and textures live in separate tables, so they can share a name.
 */
using System.Numerics;

using System.Runtime.CompilerServices;

namespace Game.Debug;

/// <summary>Values every shader of a world can read by name: colours, integers and texture names.</summary>
public sealed class ShaderGlobals
{
    /// <summary>
    /// Keys are held weakly, so this static table does not keep a world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine.World, ShaderGlobals> All = new();
    private readonly Dictionary<string, Vector4> _colors = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string?> _textures = new();

    public static ShaderGlobals Of(Engine.World world) => All.GetValue(world, _ => new ShaderGlobals());

    public void SetColor(string name, Vector4 color) => _colors[name] = color;
    public void SetInt(string name, int value) => _ints[name] = value;
    public void SetTexture(string name, string? texture) => _textures[name] = texture;

    public Vector4? GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : null;
    public int? GetInt(string name) => _ints.TryGetValue(name, out var v) ? v : null;
    public bool HasTexture(string name) => _textures.ContainsKey(name);
    /// <summary>
    /// Null means either never set or set to null; HasTexture tells the two apart.
    /// </summary>
    public string? GetTexture(string name) => _textures.GetValueOrDefault(name);
}
