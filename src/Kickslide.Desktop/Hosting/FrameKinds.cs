/*
 * Sums frames and their times into two separate sets of totals, read out as FrameKindStats, which
 * derives the averages.
 */
namespace Kickslide.Desktop.Hosting;

/// <summary>Adds up measured frames by kind, cached or not.</summary>
internal sealed class FrameKinds
{
    private long _cachedFrames, _uncachedFrames;
    private double _cachedCpu, _uncachedCpu, _cachedWall, _uncachedWall;

    /// <summary>
    /// CPU times of 2 and 4 ms are kept as 6 over 2 frames, giving 3 per frame.
    /// </summary>
    public void Add(bool cached, double cpuMs, double wallMs)
    {
        if (cached)
        {
            _cachedFrames++;
            _cachedCpu += cpuMs;
            _cachedWall += wallMs;
        }
        else
        {
            _uncachedFrames++;
            _uncachedCpu += cpuMs;
            _uncachedWall += wallMs;
        }
    }

    /// <summary>
    /// Each read builds a new record, so later adds leave it unchanged.
    /// </summary>
    public FrameKindStats Cached => new() { Frames = _cachedFrames, CpuMs = _cachedCpu, WallMs = _cachedWall };
    public FrameKindStats Uncached => new() { Frames = _uncachedFrames, CpuMs = _uncachedCpu, WallMs = _uncachedWall };
}
