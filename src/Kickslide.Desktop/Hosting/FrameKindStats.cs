namespace Kickslide.Desktop.Hosting;

/// <summary>Frames of one kind: how many, their process CPU and their length, in all.</summary>
public sealed record FrameKindStats
{
    public long Frames { get; init; }
    public double CpuMs { get; init; }
    public double WallMs { get; init; }
    public double CpuMsPerFrame => Frames > 0 ? CpuMs / Frames : 0;
    public double FramesPerSecond => WallMs > 0 ? Frames * 1000.0 / WallMs : 0;
}
