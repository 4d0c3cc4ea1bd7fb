using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Features;
using Overcity.Game.Progression;
using Overcity.Engine.Platform;

namespace Overcity.Game.Ui;

/// <summary>
/// The interface: window templates, the settings service that lives for the run, quality, interface
/// size, the music and the language. Last in the list, so the first scene already reads in the player's language.
/// </summary>
public sealed class InterfaceFeature : GameFeature
{
    public override string Name => "interface";

    public override void Boot(World world) => UiTemplates.RegisterAll();

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (Settings.AutoQualitySettingSystem.RendererKey, PrefKind.String),
        (Settings.AdaptiveQualitySystem.AdaptiveKey, PrefKind.Int),
    ];

    public override void InstallServices(GameObject services)
    {
        if (services.GetComponent<Settings.GameSettingsService>() is null) services.AddComponent<Settings.GameSettingsService>();
    }

    public override void Started(World world)
    {
        Settings.GameQualityLevels.Install();
        Engine.UI.CanvasScaler.GlobalScale = Settings.GameSettings.UiScale;
        // The music takes a moment to make: start now, off the main loop, so the menu has it when it opens.
        Settings.MusicGenerator.Prepare();
        Settings.LanguageChoice.Start();
    }
}
