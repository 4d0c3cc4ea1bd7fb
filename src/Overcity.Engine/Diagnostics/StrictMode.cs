namespace Overcity.Engine.Diagnostics;

/// <summary>
/// The guards around game code (hooks, template and scene builds, routines, delayed calls, listeners,
/// contact and animation callbacks) log an exception and carry on, so one faulty behaviour cannot stop a
/// player's game. In strict mode they let the exception through instead, so it is seen where it happens:
/// developer runs and tests switch it on.
/// </summary>
public static class StrictMode
{
    private static volatile bool on;

    public static bool On { get => on; set => on = value; }
}
