using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.City;
using Overcity.Game.Features;

namespace Overcity.Game.Quests;

/// <summary>
/// The game's loop: quests offered one at a time (story, then random), the endless city jobs with the
/// hero's rating, the taxi service, and their displays on the HUD and the minimap.
/// </summary>
public sealed class QuestsFeature : GameFeature
{
    public override string Name => "quests";

    public override void Boot(World world)
    {
        QuestObjectiveKinds.RegisterAll();
        Templates.Register(Ui.UICinimaMessage.TemplateName, Ui.UICinimaMessage.Build);
    }

    public override IEnumerable<(string Key, PrefKind Kind)> PrefKeys =>
    [
        (UrbQuestSystem.CurQuestKey, PrefKind.Int),
        (Jobs.JobsGenerator.RatingKey, PrefKind.Int),
    ];

    public override void BuildHud(HudSlots slots) => Ui.QuestHud.Build(slots);

    public override IEnumerable<string> TipKeys => ["tip_quests", "tip_taxi"];

    public override void PopulateLevel(Scene scene, GameObject level)
    {
        if (level.GetComponent<CityLevel>() is { } city) QuestCity.Populate(city);
    }
}
