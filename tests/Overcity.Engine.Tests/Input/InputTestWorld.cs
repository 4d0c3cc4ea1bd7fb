using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;

namespace Overcity.Engine.Tests.Input;

/// <summary>A world with an input system on a scripted device, stepped at 60 frames a second.</summary>
internal sealed class InputTestWorld : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    public const double Frame = 1.0 / 60.0;

    public InputTestWorld(InputBindings? bindings = null, ScriptedInputDevice? device = null)
    {
        World = new World(1);
        Device = device ?? new ScriptedInputDevice();
        System = World.AddSystem(new InputSystem(Device, bindings));
        Overcity.Engine.Input.Input.DeveloperMode = false;
    }

    public World World { get; }
    public ScriptedInputDevice Device { get; }
    public InputSystem System { get; }

    /// <summary>The frame the next <see cref="Step"/> runs.</summary>
    public long NextFrame => World.Clock.FrameCount + 1;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(Frame);
    }

    public void Dispose()
    {
        Overcity.Engine.Input.Input.DeveloperMode = false;
        World.Dispose();
        // Last, so everything above is torn down even when the log shows an error nobody expected.
        errors.Dispose();
    }
}
