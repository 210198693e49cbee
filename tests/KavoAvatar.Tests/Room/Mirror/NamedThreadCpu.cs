namespace KavoAvatar.Tests.Room.Mirror;

/// <summary>CPU time of this process's threads by their system name, from Linux's /proc (wall time plays no part).</summary>
internal static class NamedThreadCpu
{
    public static bool Available => OperatingSystem.IsLinux() && Directory.Exists("/proc/self/task");

    /// <summary>The system thread ids whose name is <paramref name="name"/>.</summary>
    public static int[] Find(string name) =>
        Directory.GetDirectories("/proc/self/task")
            .Where(task => ReadOrNull(Path.Combine(task, "comm"))?.Trim() == name)
            .Select(task => int.Parse(Path.GetFileName(task)))
            .ToArray();

    /// <summary>CPU time the thread has used so far.</summary>
    public static TimeSpan Used(int threadId)
    {
        string task = $"/proc/self/task/{threadId}";
        // schedstat counts nanoseconds on the CPU; stat counts clock ticks (1/100 s) of user and system time.
        if (ReadOrNull(task + "/schedstat") is { } schedstat)
            return TimeSpan.FromTicks(long.Parse(schedstat.Split(' ')[0]) / 100);
        var stat = File.ReadAllText(task + "/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return TimeSpan.FromMilliseconds((long.Parse(fields[11]) + long.Parse(fields[12])) * 10);
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            // The thread ended while it was being looked at.
            return null;
        }
    }
}
