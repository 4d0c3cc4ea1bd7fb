using Overcity.Engine.Core;
using Overcity.Engine.Desktop.Audio;
using Overcity.Engine.Desktop.Input;
using Overcity.Engine.Input;

namespace Overcity.Engine.Desktop;

/// <summary>Input and audio for the desktop window.</summary>
public static class DesktopDevices
{
    /// <summary>
    /// Call once the window is open: adds the input system (keyboard, mouse, first gamepad; bindings
    /// from content and the player's file in <paramref name="userDataFolder"/>, by default the user
    /// data folder) and the audio system on the sound card, or silence where there is none.
    /// </summary>
    public static (InputSystem Input, Engine.Audio.AudioSystem Audio) Install(World world, bool dev, string? userDataFolder = null) =>
        EngineDevices.Install(world, dev, userDataFolder, new RaylibInputDevice(), new RaylibAudioDevice());

    /// <summary>As <see cref="Install"/>, but a script plays the input (recorded demos, scripted screenshots).</summary>
    public static (InputSystem Input, Engine.Audio.AudioSystem Audio) InstallScripted(World world, bool dev, string? userDataFolder, IInputDevice script) =>
        EngineDevices.Install(world, dev, userDataFolder, script, new RaylibAudioDevice());
}
