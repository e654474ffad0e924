namespace Kickslide.Desktop.Hosting;

/// <summary>What the window loop measured, over the frames after the warm-up.</summary>
public sealed record HostStats
{
    /// <summary>Loop iterations: pictures drawn.</summary>
    public long Frames { get; init; }

    /// <summary>World steps of exactly one fixed step run in those frames.</summary>
    public long Steps { get; init; }

    /// <summary>Real time the steps let go because frames ran too long to catch up (slow motion).</summary>
    public double DroppedSeconds { get; init; }

    public long MeasuredFrames { get; init; }
    public double Seconds { get; init; }
    public double FramesPerSecond { get; init; }
    public double ProcessCpuMsPerFrame { get; init; }
    public double UpdateMsPerFrame { get; init; }
    public double DrawMsPerFrame { get; init; }
    public double AllocatedBytesPerFrame { get; init; }
    public double GameAllocatedBytesPerFrame { get; init; }
    public double FirstFrameMs { get; init; }

    /// <summary>Process CPU (all threads) from its start to the first frame on screen.</summary>
    public double FirstFrameCpuMs { get; init; }
    public double PeakWorkingSetMb { get; init; }

    /// <summary>The measured frames the still-scene cache served (the still part copied back).</summary>
    public FrameKindStats Cached { get; init; } = new();

    /// <summary>The measured frames drawn whole (or drawn and copied into the cache).</summary>
    public FrameKindStats Uncached { get; init; } = new();
}
