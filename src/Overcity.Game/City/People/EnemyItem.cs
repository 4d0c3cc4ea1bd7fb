namespace Overcity.Game.City.People;

/// <summary>One line of a spawn order: how many people of a kind, or of one exact template.</summary>
public sealed class EnemyItem
{
    public NpcTypes.NpcType npcType;
    public int count;
    /// <summary>True: random templates of <see cref="npcType"/>; false: the template named <see cref="keyName"/>.</summary>
    public bool isRandom;
    public string keyName = "";

    /// <summary>The template this line asks for once (a fresh draw each call when random).</summary>
    public Overcity.Engine.Core.Template Pick(NpcAsset catalogue) =>
        isRandom ? catalogue.GetRandomNpc(npcType) : catalogue.GetExactNpc(keyName);
}
