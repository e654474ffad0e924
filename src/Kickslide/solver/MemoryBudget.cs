namespace Kickslide.Solver;

/// <summary>How much memory a search may take by default, judged from the machine it runs on.</summary>
internal static class MemoryBudget
{
    /// <summary>The tables at most; with the runtime and the board around them the process stays within 1 GB.</summary>
    public const long Ceiling = 768L << 20;

    public static long Default()
    {
        var free = FreeBytes();
        return free is { } f and > 0 ? Math.Min(Ceiling, f / 2) : Ceiling;
    }

    /// <summary>
    /// What the system says could be handed out now without swapping (Linux: MemAvailable), or the
    /// runtime's view of the machine (or its container limit) elsewhere.
    /// </summary>
    private static long? FreeBytes()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal)) continue;
                    var digits = line["MemAvailable:".Length..].Trim().Split(' ')[0];
                    if (long.TryParse(digits, out var kb)) return Math.Min(kb * 1024, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? total / 2 : null;
    }
}
