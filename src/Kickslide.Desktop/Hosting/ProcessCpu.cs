using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// The processor time of the whole process (every thread: the driver's too), cheap enough to read
/// every frame: one system call on Linux, where reading the process's statistics would parse a file.
/// </summary>
internal static unsafe class ProcessCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public fixed long Rest[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, Usage* usage);

    private static bool s_noCall;

    public static TimeSpan Now()
    {
        if (OperatingSystem.IsLinux() && !s_noCall)
        {
            try
            {
                Usage u;
                if (GetRUsage(0, &u) == 0)
                    return TimeSpan.FromMicroseconds((u.UserSeconds + u.SystemSeconds) * 1_000_000.0 + u.UserMicroseconds + u.SystemMicroseconds);
            }
            catch (DllNotFoundException)
            {
                s_noCall = true;
            }
            catch (EntryPointNotFoundException)
            {
                s_noCall = true;
            }
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
