using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kickslide.Desktop.Audio;

/// <summary>
/// Watches the sound library's mixing thread from inside it: how many frames it has mixed since
/// the device opened, how fast that is against the wall clock, and how much processor time the
/// thread has used. A sound card takes frames at its own rate and the thread sleeps in between; an
/// output that never blocks (the null device of a machine without a card, some virtual sinks)
/// asks for the next buffer the moment the last one is mixed, and the thread spins a whole core.
/// Such an output is found out here within a fraction of a second, whatever is playing and for
/// how long, and nobody hears it anyway, so the device can be closed for good.
///
/// The mixing library calls <see cref="OnMixed"/> holding its own lock, so it only counts: the
/// decision and the closing happen on another thread.
/// </summary>
internal static unsafe class MixingPace
{
    /// <summary>Twice the fastest rate any sound card plays at (192 kHz): faster than this no card is listening.</summary>
    public const double RacingFramesPerSecond = 2 * 192_000;

    /// <summary>How long the device runs before its pace is judged: a card may ask for a few buffers at once when it starts.</summary>
    public static readonly TimeSpan JudgedAfter = TimeSpan.FromMilliseconds(100);

    private static long s_frames;
    private static long s_firstCall;
    private static long s_threadCpuNs;
    private static long s_closedCpuNs;
    private static int s_racing;
    private static bool s_attached;

    /// <summary>Set once the open device has mixed faster than any card plays.</summary>
    public static bool Racing => Volatile.Read(ref s_racing) != 0;

    /// <summary>Processor time the mixing threads have used in this process, where the system tells it (Linux); else null.</summary>
    public static TimeSpan? MixingCpu =>
        OperatingSystem.IsLinux() ? TimeSpan.FromTicks((Volatile.Read(ref s_closedCpuNs) + Volatile.Read(ref s_threadCpuNs)) / 100) : null;

    /// <summary>Frames mixed since the device last opened.</summary>
    public static long Frames => Volatile.Read(ref s_frames);

    /// <summary>Starts counting for a device just opened. Call with no other sound call running.</summary>
    public static void Attach()
    {
        Volatile.Write(ref s_frames, 0);
        Volatile.Write(ref s_firstCall, 0);
        Volatile.Write(ref s_threadCpuNs, 0);
        Volatile.Write(ref s_racing, 0);
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        s_attached = true;
    }

    /// <summary>Stops counting; call before the device is closed.</summary>
    public static void Detach()
    {
        if (!s_attached) return;
        Raylib.DetachAudioMixedProcessor(&OnMixed);
        s_attached = false;
        Interlocked.Add(ref s_closedCpuNs, Interlocked.Exchange(ref s_threadCpuNs, 0));
    }

    /// <summary>Whether the mixing pace says the output races (judged once <see cref="JudgedAfter"/> has passed).</summary>
    public static bool Judge(long frames, TimeSpan elapsed) =>
        elapsed >= JudgedAfter && frames > RacingFramesPerSecond * elapsed.TotalSeconds;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        var now = Stopwatch.GetTimestamp();
        if (s_firstCall == 0) s_firstCall = now;
        var total = s_frames += frames;
        if (OperatingSystem.IsLinux()) Volatile.Write(ref s_threadCpuNs, ThreadCpuNanoseconds());
        if (s_racing == 0 && Judge(total, Stopwatch.GetElapsedTime(s_firstCall, now))) Volatile.Write(ref s_racing, 1);
        // Found racing, the thread waits here for the device to be closed rather than spin: a
        // millisecond at a time, so a call that needs the library's lock meanwhile waits no longer.
        if (s_racing != 0) Thread.Sleep(1);
    }

    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, TimeSpec* time);

    private static long ThreadCpuNanoseconds()
    {
        TimeSpec t;
        return ClockGetTime(ClockThreadCpuTime, &t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }
}
