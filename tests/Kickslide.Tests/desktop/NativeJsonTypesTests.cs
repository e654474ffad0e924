using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Xml.Linq;
using Engine;
using Engine.Prefs;
using Game.Entity;
using Game.Settings;
using Game.Templates;
using Game.UI;
using Installers;
using Integration.Analytics;
using Kickslide.Campaign;
using Kickslide.Desktop.Native;
using MeshHelpers.Perimeter;
using Serialization;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// The natively compiled release reads and writes every JSON file by reflection, which can only
/// use the serializer's generic pieces over value types that were built into the executable. Those
/// are named in NativeJsonTypes and its rd.xml; a value-typed member added to any file's types
/// without them reads nothing in the release (the other builds would not show it). This walks what
/// reflection makes of every file type, as the release would, and asks for each piece.
/// </summary>
public sealed class NativeJsonTypesTests
{
    // Every type a JSON file of the game is read into or written from.
    private static readonly Type[] FileTypes =
    {
        typeof(ArenaTemplate), typeof(GridTemplate), typeof(EntityTemplate), typeof(SerializationContainer), typeof(SettingsAsset),
        typeof(GameLevels), typeof(GameplaySettings), typeof(InputSettings), typeof(VisualSettings), typeof(SfxSettings),
        typeof(PerimeterMeshSettings), typeof(TutorialHints), typeof(CampaignPlan), typeof(GeoDataInternal), typeof(Dictionary<string, string>),
        Nested(typeof(GameEntities), "CatalogueFile"), Nested(typeof(FilePreferences), "SavedFile"), Nested(typeof(MaterialJsonConverter), "MaterialAsset"),
        typeof(Dictionary<,>).MakeGenericType(typeof(string), Nested(typeof(Kickslide.App.StageRecords), "ParJson")),
    };

    [Fact]
    public void Every_value_type_piece_the_files_need_is_built_into_the_native_release()
    {
        var options = new JsonSerializerOptions(ContentStore.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var named = RdXmlTypes();
        var missing = new List<string>();
        foreach (var (type, converter, via) in Contract(options))
        {
            if (converter.GetType().Assembly != typeof(JsonSerializer).Assembly) continue; // our own converters are compiled as they are
            var converterType = converter.GetType();
            var overValueTypes = converterType.IsGenericType && converterType.GetGenericArguments().Any(a => a.IsValueType);
            if (converterType.Name.StartsWith("SmallObjectWithParameterizedConstructorConverter", StringComparison.Ordinal))
            {
                // Generated metadata never reads through this converter, so it cannot build it in.
                if (overValueTypes && !named.Contains(converterType.FullName!)) missing.Add($"{converterType.Name} for {type} ({via})");
            }
            else if ((overValueTypes || type.IsValueType || IsOverValueTypes(type))
                     && NativeJsonTypes.Default.GetTypeInfo(type) is null && !named.Contains(converterType.FullName!))
            {
                missing.Add($"{type} ({via})");
            }
        }
        Assert.True(missing.Count == 0, "not built into the native release: " + string.Join("; ", missing.Distinct()));
    }

    private static bool IsOverValueTypes(Type t) =>
        (t.IsArray && t.GetElementType()!.IsValueType) || (t.IsGenericType && t.GetGenericArguments().Any(a => a.IsValueType));

    private static IEnumerable<(Type Type, System.Text.Json.Serialization.JsonConverter Converter, string Via)> Contract(JsonSerializerOptions options)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<(Type, string)>(FileTypes.Select(t => (t, t.Name)));
        while (pending.TryPop(out var next))
        {
            var (type, via) = next;
            if (!seen.Add(type)) continue;
            var info = options.GetTypeInfo(type);
            yield return (type, info.Converter, via);
            if (info.Kind == JsonTypeInfoKind.Object)
                foreach (var p in info.Properties)
                {
                    // Also behind a property's own converter: the serializer still makes the metadata
                    // of the property's type (a Vec3 written [x, y, z] needs the object pieces over Vec3).
                    pending.Push((p.PropertyType, $"{via}.{p.Name}"));
                }
            if (info.Kind is JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary) pending.Push((info.ElementType!, via + "[]"));
            if (info.Kind is JsonTypeInfoKind.Dictionary) pending.Push((info.KeyType!, via + "{key}"));
            if (Nullable.GetUnderlyingType(type) is { } inner) pending.Push((inner, via + "?"));
        }
    }

    /// <summary>The full names of the types the rd.xml builds in, as reflection spells them (without assembly versions).</summary>
    private static HashSet<string> RdXmlTypes()
    {
        var file = Path.Combine(RepoRoot(), "src", "Kickslide.Desktop", "Native", "NativeJson.rd.xml");
        XNamespace ns = "http://schemas.microsoft.com/netfx/2013/01/metadata";
        return XDocument.Load(file).Descendants(ns + "Type").Select(t => Type.GetType((string)t.Attribute("Name")! + ", System.Text.Json", throwOnError: true)!.FullName!)
            .ToHashSet();
    }

    private static Type Nested(Type outer, string name) =>
        outer.GetNestedType(name, BindingFlags.NonPublic | BindingFlags.Public) ?? throw new InvalidOperationException($"{outer.Name} has no {name}");

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kickslide.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above the test build");
    }
}
