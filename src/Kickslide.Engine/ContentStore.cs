using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Authored data on disk: folders of JSON templates and settings, looked up by plain names.
/// A name is letters, digits, '_' and '-' only; anything else is refused with a log line and never
/// becomes a path outside its folder.
/// </summary>
public sealed partial class ContentStore
{
    /// <summary>Far above any authored file (the campaign's largest is a few hundred kilobytes).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    public ContentStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    // \z, not $: "$" also matches before a final newline, which would let "name\n" through.
    [GeneratedRegex(@"\A[A-Za-z0-9_-]+\z")]
    private static partial Regex NamePattern();

    public static bool IsValidName(string? name) => !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && NamePattern().IsMatch(name);

    /// <summary>The longest content name.</summary>
    public const int MaxNameLength = 128;

    /// <summary>The file of <paramref name="name"/> in <paramref name="folder"/>, or null (logged) for a refused name.</summary>
    public string? PathOf(string folder, string name, string extension = ".json")
    {
        if (!IsValidName(name))
        {
            Log.Error($"Refused content name \"{Quote.Short(name)}\" in {folder}: names are letters, digits, '_' and '-'.");
            return null;
        }
        return Path.Combine(Root, folder, name + extension);
    }

    public bool Exists(string folder, string name) => PathOf(folder, name) is { } p && File.Exists(p);

    public string? ReadText(string folder, string name)
    {
        var path = PathOf(folder, name);
        if (path is null) return null;
        if (!File.Exists(path))
        {
            Log.Error($"No content \"{name}\" in {folder}.");
            return null;
        }
        try
        {
            return BoundedFile.ReadText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content \"{folder}/{name}\" cannot be read: {e.Message.ReplaceLineEndings(" ")}");
            return null;
        }
    }

    public T? Read<T>(string folder, string name) where T : class
    {
        var text = ReadText(folder, name);
        if (text is null) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"Content \"{folder}/{name}\" is not valid: {e.Message}");
            return null;
        }
    }

    public IEnumerable<string> Names(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension)
            .Where(n => IsValidName(n)).Order(StringComparer.Ordinal)!;
    }

    /// <summary>The source tree's content folder, up from the working directory (beside Kickslide.sln); null outside a checkout.</summary>
    public static string? LocateSource()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "Kickslide.sln"))) return c;
        }
        return null;
    }

    /// <summary>Finds the content folder: beside the executable, or up from the working directory.</summary>
    public static string Locate(string? explicitDir = null)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        return LocateSource() ?? beside;
    }
}
