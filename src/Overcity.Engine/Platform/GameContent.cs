using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.UI;

namespace Overcity.Engine.Platform;

/// <summary>
/// Everything a game hands its host at boot: its name, the content the engine binds, plays, paints and
/// draws by name or handle, the texts whose glyphs a window prepares, and how to start a world.
/// The engine itself knows none of it.
/// </summary>
public sealed record GameContent
{
    /// <summary>A plain lower-case name: the data folder, the log file, the environment variable, the usage text.</summary>
    public required string AppName { get; init; }

    /// <summary>The window's title.</summary>
    public required string Title { get; init; }

    /// <summary>Makes the built-in bindings, under the shipped bindings file.</summary>
    public required Func<InputBindings> Bindings { get; init; }

    /// <summary>The sounds made on demand, by name.</summary>
    public required IReadOnlyDictionary<string, Func<int, AudioClip>> SoundPresets { get; init; }

    /// <summary>The interface's colours.</summary>
    public required UiPalette Palette { get; init; }

    /// <summary>The game's icons, already registered with <see cref="VectorIcons"/>.</summary>
    public required IReadOnlyList<VectorIcon> Icons { get; init; }

    /// <summary>Texts outside the text tables whose characters go into the first glyph atlas.</summary>
    public IReadOnlyList<string> GlyphTexts { get; init; } = [];

    /// <summary>
    /// The content file (with its extension) of the font the window draws text with, for the language
    /// chosen at start; null for the host's built-in choice.
    /// </summary>
    public Func<string?> InterfaceFont { get; init; } = () => null;

    /// <summary>The scenes a run may start in, in build order.</summary>
    public required IReadOnlyList<string> Scenes { get; init; }

    /// <summary>The kind the game reads a stored key with (null for a key it does not define); the prefs tool writes that kind.</summary>
    public Func<string, Storage.PrefKind?> PrefKinds { get; init; } = _ => null;

    /// <summary>Prepares a world and queues the named scene (null: the first one); false (logged) when that cannot be done.</summary>
    public required Func<World, string?, bool> Start { get; init; }

    /// <summary>Hands the bindings, sounds and palette to the engine. Safe to call more than once.</summary>
    public void Install()
    {
        DefaultBindings.Use(Bindings);
        Audio.SoundPresets.RegisterAll(SoundPresets);
        UiTheme.Use(Palette);
    }
}
