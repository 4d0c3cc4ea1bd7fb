using System.Numerics;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// The device's acceleration in units of gravity, in the screen's frame: x to the right of the held
/// screen, y up it, z out of it. Tilting a phone sideways shows up in x.
/// </summary>
public interface ITiltSource
{
    Vector3 Acceleration { get; }
}

/// <summary>A desktop has no accelerometer: it always reads level.</summary>
public sealed class NoTiltSource : ITiltSource
{
    public static readonly NoTiltSource Instance = new();

    public Vector3 Acceleration => Vector3.Zero;
}

/// <summary>Where the tilt steering reads the device from; the host puts a real sensor here on devices that have one.</summary>
public static class TiltSources
{
    private static ITiltSource current = NoTiltSource.Instance;

    public static ITiltSource Current
    {
        get => current;
        set => current = value ?? NoTiltSource.Instance;
    }
}
