using Overcity.Engine.Audio;
using Overcity.Engine.Core;

namespace Overcity.Engine.Input;

/// <summary>Input and audio for runs without a window: a scripted input device and a silent audio device.</summary>
public static class HeadlessDevices
{
    /// <summary>
    /// Adds the input system (bindings from content and the player's file in
    /// <paramref name="userDataFolder"/>, by default the user data folder) and the audio system.
    /// Returns the script to drive the game with.
    /// </summary>
    public static ScriptedInputDevice Install(World world, bool dev, string? userDataFolder = null, ScriptedInputDevice? script = null)
    {
        script ??= new ScriptedInputDevice();
        EngineDevices.Install(world, dev, userDataFolder, script, new NullAudioDevice());
        return script;
    }
}

/// <summary>What every host does once its devices exist: the same bindings and systems whatever the devices are.</summary>
public static class EngineDevices
{
    /// <summary>
    /// Sets developer mode, loads the shipped bindings and the player's changes (from
    /// <paramref name="userDataFolder"/>, by default the user data folder), and adds the input and
    /// audio systems on the given devices.
    /// </summary>
    public static (InputSystem Input, AudioSystem Audio) Install(World world, bool dev, string? userDataFolder, IInputDevice inputDevice, IAudioDevice audioDevice)
    {
        Input.DeveloperMode = dev;
        string userPath = Path.Combine(userDataFolder ?? Storage.UserData.Folder, BindingsFile.UserFileName);
        var defaults = BindingsFile.Load(BindingsFile.DefaultContentPath, null);
        var bindings = defaults.Clone();
        if (File.Exists(userPath)) BindingsFile.ApplyUserFile(bindings, userPath);
        var input = world.AddSystem(new InputSystem(inputDevice, bindings) { Defaults = defaults, UserBindingsPath = userPath });
        var audio = world.AddSystem(new AudioSystem(audioDevice));
        return (input, audio);
    }
}
