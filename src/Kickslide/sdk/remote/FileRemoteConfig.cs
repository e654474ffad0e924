using System.Text.Json;
using Ads;
using Engine;

namespace Platform.Remote;

/// <summary>
/// The remote configuration service on the desktop: "remote-config.json" in the config folder, an
/// object of integer values by key. It is read at start and again whenever the file changes; the
/// change is noticed on a watcher thread and handed to the main thread, where the values are read
/// and <see cref="Updated"/> is raised. A file that cannot be read keeps the values read before.
/// </summary>
public sealed class FileRemoteConfig : IRemoteConfig, IDisposable
{
    public const string FILE_NAME = "remote-config.json";

    // Far above anything this file holds; a larger file is not read at all.
    private const long MaxFileBytes = 64 * 1024;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        MaxDepth = 8,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly MainThreadDispatcher _dispatcher;
    private readonly FileSystemWatcher? _watcher;
    private Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private int _reloadQueued;
    private bool _disposed;

    public FileRemoteConfig(string configFolder, MainThreadDispatcher dispatcher)
    {
        _dispatcher = dispatcher;
        FolderPath = Path.GetFullPath(configFolder);
        FilePath = Path.Combine(FolderPath, FILE_NAME);
        Reload(raise: false);
        try
        {
            Directory.CreateDirectory(FolderPath);
            _watcher = new FileSystemWatcher(FolderPath, FILE_NAME)
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += OnFileEvent;
            _watcher.Created += OnFileEvent;
            _watcher.Deleted += OnFileEvent;
            _watcher.Renamed += OnFileEvent;
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            _watcher?.Dispose();
            _watcher = null;
            Log.Warning($"Remote configuration: cannot watch {FILE_NAME} ({e.GetType().Name}); its values are read once.");
        }
    }

    public string FolderPath { get; }
    public string FilePath { get; }

    /// <summary>Values read so far, by key.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    public event Action? Updated;

    public bool TryGetInt(string key, out int value) => _values.TryGetValue(key, out value);

    // Watcher thread. One write often raises several events; they fold into one reload.
    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        if (Interlocked.Exchange(ref _reloadQueued, 1) == 1) return;
        _dispatcher.Enqueue(() =>
        {
            Interlocked.Exchange(ref _reloadQueued, 0);
            if (!_disposed) Reload(raise: true);
        });
    }

    /// <summary>Reads the file again (main thread) and, when asked, tells the listeners.</summary>
    public void Reload(bool raise = true)
    {
        var read = Read();
        if (read is null) return;
        _values = read;
        if (raise) Updated?.Invoke();
    }

    // Null when the file exists but cannot be used; no file means no remote values.
    private Dictionary<string, int>? Read()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (!Path.Exists(FilePath)) return values;
            byte[] bytes;
            try
            {
                bytes = BoundedFile.ReadBytes(FilePath, MaxFileBytes);
            }
            catch (UnreadableFileException e)
            {
                // A FIFO or device would be read again at every change notification: it goes aside.
                var aside = BoundedFile.SetAside(FilePath);
                Log.Warning($"Remote configuration {e.Reason}: {(aside is null ? "it could not be moved aside" : $"set aside as {aside}")}; keeping the values read before.");
                return null;
            }
            using var doc = JsonDocument.Parse(bytes, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote configuration {FILE_NAME} is not a JSON object; keeping the values read before.");
                return null;
            }
            var skipped = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else skipped.Add(p.Name);
            }
            if (skipped.Count > 0)
                Log.Warning($"Remote configuration {FILE_NAME}: no integer under {string.Join(", ", skipped.Select(k => $"\"{Shorten(k)}\""))}; those keys are left out.");
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote configuration {FILE_NAME} could not be read ({e.GetType().Name}); keeping the values read before.");
            return null;
        }
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";

    public void Dispose()
    {
        _disposed = true;
        _watcher?.Dispose();
    }
}
