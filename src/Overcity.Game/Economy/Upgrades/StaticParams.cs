using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Economy.Upgrades;

/// <summary>One hero the player can play: the name his stored keys end with, his name's text key, his looks.</summary>
public sealed record HeroChoice(int Id, string CharName, string NameKey, Outfit Look);

/// <summary>
/// The selected hero ("selectedCharacterID"; -1 before any choice, which plays the first hero). Each hero
/// keeps his own stats, points and inventory: his stored keys end with his <see cref="HeroChoice.CharName"/>.
/// </summary>
public static class StaticParams
{
    public const string selectedCharacterIDKey = "selectedCharacterID";

    public static event Action? onCharChanged;

    static StaticParams() => RunReset.Register(nameof(StaticParams), () => onCharChanged = null);

    /// <summary>The heroes, by id. The first keeps the name the hero's keys have always had.</summary>
    public static readonly IReadOnlyList<HeroChoice> Heroes =
    [
        new(0, "WhiteMan", "hero_name_0", Outfits.Hero),
        new(1, "Nova", "hero_name_1", new Outfit(
            "Nova", Skin: Engine.Mathematics.Color.Hex("#8D5A3B"), Hair: Engine.Mathematics.Color.Hex("#120C08"),
            Shirt: Engine.Mathematics.Color.Hex("#7A1F2B"), Sleeves: Engine.Mathematics.Color.Hex("#7A1F2B"),
            Pants: Engine.Mathematics.Color.Hex("#1E1E24"), Shoes: Engine.Mathematics.Color.Hex("#38D1FF"),
            Accent: Engine.Mathematics.Color.Hex("#38D1FF"), Gloves: true, Mark: OutfitMark.HeroEmblem,
            MarkColor: Engine.Mathematics.Color.Hex("#38D1FF"), LongHair: true)),
    ];

    public static int GetCharID() => PrefStore.GetInt(selectedCharacterIDKey, -1);

    public static void SetCharID(int i)
    {
        PrefStore.SetInt(selectedCharacterIDKey, i);
        onCharChanged?.Invoke();
    }

    /// <summary>The hero in play: the selected one, or the first when none (or an unknown one) is selected.</summary>
    public static HeroChoice Selected
    {
        get
        {
            int id = GetCharID();
            return id >= 0 && id < Heroes.Count ? Heroes[id] : Heroes[0];
        }
    }

    public static string SelectedCharName => Selected.CharName;
}

/// <summary>A hero's button in the profile: selects him.</summary>
public sealed class SetCharacterIDBtn : Behaviour
{
    public int charID;

    protected override void Start() => GetComponent<Engine.UI.Button>()?.OnClick.Add(Set);

    public void Set() => StaticParams.SetCharID(charID);
}
