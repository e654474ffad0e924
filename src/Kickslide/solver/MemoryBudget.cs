namespace Kickslide.Solver;

/// <summary>How much memory a search may take by default, judged from the machine it runs on.</summary>
internal static class MemoryBudget
{
    /// <summary>
    /// The tables at most. The process holds about twice what they count at their peak (arrays
    /// outgrown while doubling wait for a full collection): 448 MiB kept the largest boards a
    /// player can build at 590–720 MB resident, inside 1 GB.
    /// </summary>
    public const long Ceiling = 448L << 20;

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
