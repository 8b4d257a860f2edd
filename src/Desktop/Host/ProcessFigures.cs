using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Gridline.Desktop.Host;

/// <summary>What the process itself costs: seconds since it started and its peak resident memory.</summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The start-up figures are real seconds on this machine; the game reads only the engine's clock.")]
internal static class ProcessFigures
{
    private static readonly DateTime Started = StartTime();
    private static readonly long StartedStamp = Stopwatch.GetTimestamp();
    private static readonly double StartedAgo = (DateTime.Now - Started).TotalSeconds;

    /// <summary>
    /// Real seconds since the operating system started the process (the runtime's own start-up
    /// included). The start time is read once; later readings add the stopwatch's time to it, so
    /// two readings compare to the microsecond even where the start time is coarse.
    /// </summary>
    public static double SinceProcessStart() => StartedAgo + Stopwatch.GetElapsedTime(StartedStamp).TotalSeconds;

    /// <summary>The process's peak resident set (VmHWM) in megabytes, or null where the system does not say.</summary>
    public static double? PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, NumberStyles.None, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
        }

        return null;
    }

    /// <summary>A number for a JSON line: three decimals, or null.</summary>
    public static string Json(double? value) =>
        value is double v && double.IsFinite(v) ? v.ToString("0.###", CultureInfo.InvariantCulture) : "null";

    private static DateTime StartTime()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.Now;
        }
    }
}
