using Overcity.Engine.Core;
namespace Overcity.Engine.Platform;

/// <summary>What the machine offers: memory and processors (tests set their own values).</summary>
public static class DeviceInfo
{
    static DeviceInfo() => RunReset.Register(nameof(DeviceInfo), static () => Reset());

    private static int? memoryMb;
    private static int? processors;

    /// <summary>Memory the process may use, in MB.</summary>
    public static int SystemMemoryMb
    {
        get => memoryMb ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => memoryMb = value;
    }

    public static int ProcessorCount
    {
        get => processors ?? Environment.ProcessorCount;
        set => processors = value;
    }

    /// <summary>Back to the machine's own values.</summary>
    public static void Reset()
    {
        memoryMb = null;
        processors = null;
    }
}
