using Overcity.Engine.Rendering;

namespace Overcity.Engine.Platform;

/// <summary>
/// Takes what the window shows. The game asks with <see cref="Request"/>; a host with a screen answers
/// once the next frame is drawn, on the main loop, with the pixels (or null when reading them failed).
/// A host without a screen (headless) installs no backend and every request is refused at once.
/// </summary>
public static class ScreenCapture
{
    /// <summary>The host's way to read the drawn frame; null where there is no screen.</summary>
    public static IScreenCaptureBackend? Backend { get; set; }

    /// <summary>The largest picture side the graphics card handles (the host reads it; a safe guess until then).</summary>
    public static int MaxTextureSize { get; set; } = 8192;

    /// <summary>Asks for the next drawn frame; false when this host cannot capture.</summary>
    public static bool Request(Action<Picture?> done) => Backend?.Request(done) ?? false;
}

public interface IScreenCaptureBackend
{
    /// <summary>Queues a capture of the next drawn frame; <paramref name="done"/> runs on the main loop.</summary>
    bool Request(Action<Picture?> done);
}
