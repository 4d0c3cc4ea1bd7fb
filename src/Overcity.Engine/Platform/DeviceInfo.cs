using Overcity.Engine.Core;
namespace Overcity.Engine.Platform;

/// <summary>What the machine offers: memory, processors and the graphics renderer (tests set their own values).</summary>
public static class DeviceInfo
{
    static DeviceInfo() => RunReset.Register(nameof(DeviceInfo), static () => Reset());

    private static int? memoryMb;
    private static int? processors;

    /// <summary>The graphics driver's name for its renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), once a window has read it; null before and without one.</summary>
    public static string? GraphicsRenderer { get; set; }

    // Renderers that draw on the processor: a frame costs what a GPU does in a fraction of the time.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "basic render", "swrast", "lavapipe"];

    /// <summary>Whether <paramref name="renderer"/> names a renderer that rasterises on the processor.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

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
        GraphicsRenderer = null;
    }
}
