using Engine;

namespace Kickslide.App;

/// <summary>A throwaway copy of a content folder, where a change is tried before it is made.</summary>
internal sealed class ContentStaging : IDisposable
{
    private readonly string _root;

    private ContentStaging(string root)
    {
        _root = root;
        Content = new ContentStore(root);
    }

    public ContentStore Content { get; }

    public static ContentStaging Of(ContentStore content)
    {
        var root = Directory.CreateTempSubdirectory("kickslide-staging-").FullName;
        foreach (var file in Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(content.Root, file);
            if (Path.GetFileName(relative).StartsWith('.') || relative.EndsWith(FileTransaction.BackupExtension, StringComparison.Ordinal)) continue;
            // Copying a FIFO would wait for a writer for ever; what is not a plain file is no content.
            if (Engine.Prefs.FileKind.Of(file) != Engine.Prefs.EntryKind.File) continue;
            var target = Path.Combine(root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return new ContentStaging(root);
    }

    public void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public string Read(string relative) => File.ReadAllText(Path.Combine(_root, relative));

    /// <summary>
    /// Every file of the copy under <paramref name="folders"/> (and the files named), with its
    /// text, for a transaction to switch into the real folder; unchanged ones it leaves alone.
    /// </summary>
    public List<(string Path, string Text)> Files(IEnumerable<string> folders, IEnumerable<string> files)
    {
        var list = new List<(string, string)>();
        foreach (var folder in folders)
        {
            var dir = Path.Combine(_root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
                list.Add(($"{folder}/{Path.GetFileName(file)}", File.ReadAllText(file)));
        }
        foreach (var f in files)
            if (File.Exists(Path.Combine(_root, f))) list.Add((f, Read(f)));
        return list;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
