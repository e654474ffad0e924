using System.Text.Json.Serialization;
using Game.Grid;
using Game.Settings;

namespace Kickslide.Desktop.Native;

/// <summary>
/// Never used to read or write anything: every JSON file is read and written by reflection, in every
/// build. A natively compiled build cannot make up generic code at run time, and reflection needs
/// the serializer's generic pieces (property, converter and collection types) for every value type
/// our files hold. Generating the metadata of those types here makes the compiler build exactly
/// those pieces into the executable; reference types share one compiled body and need nothing.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(int?))]
[JsonSerializable(typeof(float?))]
[JsonSerializable(typeof(double?))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, float[]>))]
[JsonSerializable(typeof(Vec2))]
[JsonSerializable(typeof(Vec3))]
[JsonSerializable(typeof(GridSize))]
[JsonSerializable(typeof(GridPosition))]
[JsonSerializable(typeof(League.Name))]
internal sealed partial class NativeJsonTypes : JsonSerializerContext;
