using Overcity.Engine.Platform;
using Overcity.Game.Assets;
using Overcity.Game.Controls;
using Overcity.Game.Sounds;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Boot;

/// <summary>
/// The one door from the host into the game: the game's name and everything the engine needs from it,
/// in a single <see cref="GameContent"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The data folder, log file and command name; players' files rely on it.</summary>
    public const string AppName = "overcity";

    public const string Title = "Overcity";

    /// <summary>The game as the host sees it.</summary>
    public static readonly GameContent Content = new()
    {
        AppName = AppName,
        Title = Title,
        Bindings = GameBindings.Create,
        SoundPresets = GameSounds.Presets,
        Palette = GameTheme.Palette,
        Icons = GameIcons.All,
        // The demo's greetings are not in the text table; seed the atlas with them.
        GlyphTexts = Array.ConvertAll(WelcomePanel.Greetings, g => g.Text),
        Scenes = GameScenes.Names,
        Start = GameBootstrap.Start,
        PrefKinds = GamePrefKinds.Of,
        InterfaceFont = Localization.FontsManager.FontFileFor,
    };

    /// <summary>Hands the game's bindings, sounds and palette to the engine (tests that build game screens call it too).</summary>
    public static void Install() => Content.Install();
}
