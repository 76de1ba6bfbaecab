using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Rollway.Bench;

/// <summary>The processor time a process has used so far (all its threads, user and system), taken at a moment.</summary>
internal readonly record struct CpuSample(long Timestamp, long Ticks);

/// <summary>What the system says a process costs: its processor time and resident memory, read from /proc.</summary>
internal static partial class ProcessMeter
{
    private static readonly long TicksPerSecond = Math.Max(1, SystemConfiguration(ClockTicksName));

    /// <summary>The process's processor time now, or null when it has gone.</summary>
    public static CpuSample? Cpu(int pid)
    {
        long now = Stopwatch.GetTimestamp();
        string stat;
        try
        {
            stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
        }
        catch (IOException)
        {
            return null;
        }
        // The name in brackets may hold spaces; the fields are counted from its end: utime and stime are the 14th and 15th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return new CpuSample(now, long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
    }

    /// <summary>Processor time between two samples as a share of one core, in per cent.</summary>
    public static double? Percent(CpuSample? from, CpuSample? to)
    {
        if (from is not { } a || to is not { } b || b.Timestamp <= a.Timestamp) return null;
        double seconds = (b.Timestamp - a.Timestamp) / (double)Stopwatch.Frequency;
        return Math.Round((b.Ticks - a.Ticks) / (double)TicksPerSecond / seconds * 100, 1);
    }

    /// <summary>Resident memory now, in megabytes (VmRSS), or null when the process has gone.</summary>
    public static double? ResidentMB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return Math.Round(long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0, 1);
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>
    /// The X server the bench draws on, when it is an Xvfb of this machine: it copies every frame the game shows,
    /// so its time belongs to what a frame costs.
    /// </summary>
    public static int? XServer()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null;
        var name = display[display.IndexOf(':', StringComparison.Ordinal)..];
        int dot = name.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0) name = name[..dot];
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), CultureInfo.InvariantCulture, out int pid)) continue;
            string[] argv;
            try
            {
                argv = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (argv.Length > 1 && Path.GetFileName(argv[0]) == "Xvfb" && Array.IndexOf(argv, name) > 0) return pid;
        }
        return null;
    }

    private const int ClockTicksName = 2;

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SystemConfiguration(int name);
}
