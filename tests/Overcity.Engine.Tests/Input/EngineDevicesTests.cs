/*
 * Runs HeadlessDevices.Install on a fresh World and follows the bindings from the player's file to
 * a pressed key and back to disk. Install reads the player's file from the given folder, so each
 * test writes that file first. It also returns the scripted device, whose events take effect as
 * the world ticks.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using In = Overcity.Engine.Input.Input;

namespace Overcity.Engine.Tests.Input;

public sealed class EngineDevicesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("engine-devices-").FullName;

    public void Dispose()
    {
        // Install with dev: true leaves this static flag on, and it would otherwise carry over
        // into tests that run later.
        In.DeveloperMode = false;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_headless_run_gets_input_and_audio_with_the_players_bindings_and_saves_back_to_their_folder()
    {
        File.WriteAllText(Path.Combine(folder, BindingsFile.UserFileName), """{ "buttons": { "Jump": { "keys": ["J"] } } }""");
        using var world = new World(1);
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var script = HeadlessDevices.Install(world, dev: true, userDataFolder: folder);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("[Input]")); // the shipped file was found and read cleanly
        Assert.True(In.DeveloperMode);
        var input = world.GetSystem<InputSystem>()!;
        Assert.NotNull(world.GetSystem<AudioSystem>());
        // The defaults must still say Space although the player's file moved Jump to J; they are a
        // separate set from the active bindings.
        Assert.Equal([Key.Space], input.Defaults.FindButton("Jump")!.Keys);

        script.Press(1, Key.J);
        // The first tick is frame 1, where the script pressed J.
        world.Tick(1.0 / 60.0);
        Assert.True(In.GetButtonDown("Jump"));

        input.Bindings.RebindButtonKey("Run", 0, Key.LeftAlt);
        Assert.True(input.SaveBindings());
        var saved = BindingsFile.Load(null, Path.Combine(folder, BindingsFile.UserFileName));
        // Only Run was rebound in this session, but the earlier choice of J has to survive the
        // save as well.
        Assert.Equal([Key.J], saved.FindButton("Jump")!.Keys);
        // Slot 0 was replaced, so RightShift in slot 1 must remain.
        Assert.Equal([Key.LeftAlt, Key.RightShift], saved.FindButton("Run")!.Keys);
    }

    [Theory]
    [InlineData("{ \"buttons\": { \"Jump\": { \"keys\": [\"J\"] } ")] // cut off mid-write or mid-edit
    [InlineData("[\"Space\", \"J\"]")]                                       // valid JSON, but not a bindings file
    public void A_players_bindings_file_that_cannot_be_read_is_kept_aside_not_overwritten_by_the_next_save(string broken)
    {
        string path = Path.Combine(folder, BindingsFile.UserFileName);
        File.WriteAllText(path, broken);
        using var world = new World(1);
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        HeadlessDevices.Install(world, dev: false, userDataFolder: folder);
        var input = world.GetSystem<InputSystem>()!;

        Assert.Equal([Key.Space], input.Bindings.FindButton("Jump")!.Keys); // plays on with the defaults
        input.Bindings.RebindButtonKey("Run", 0, Key.LeftAlt);
        // The save goes to the path the broken file used to have. The broken file must have been
        // moved before this, or the player's text would be lost.
        Assert.True(input.SaveBindings());

        var kept = Assert.Single(Directory.GetFiles(folder, BindingsFile.UserFileName + ".unreadable-*"));
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.Contains(log.Lines, l => l.Message.Contains(Path.GetFileName(kept)));
        Assert.Equal([Key.LeftAlt, Key.RightShift], BindingsFile.Load(null, path).FindButton("Run")!.Keys);
    }
}
