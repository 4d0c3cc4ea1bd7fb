using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.Quests.Jobs;

/// <summary>
/// One pick-up point of a chain: when the hero reaches it on foot it may hand him fire bottles or
/// grenades, then shows the next point, or ends its quest with success when it is the last.
/// </summary>
public sealed class FindItemJob : Behaviour
{
    public enum TYPE_ITEM { NONE = 0, MOLOTOV = 1, GRENADES = 2 }

    public TYPE_ITEM typeItem;
    public int itemCount = 10;
    public GameObject? next_obj;
    /// <summary>How near (metres) the hero must come.</summary>
    public float radius = 2.5f;

    private bool taken;

    protected override void Update()
    {
        if (taken) return;
        if (HeroWhereabouts.DrivenCar(World) is not null) return;
        if (HeroWhereabouts.Hero(World) is not { } hero) return;
        var d = hero.Transform.Position - Transform.Position;
        d.Y = 0f;
        if (d.Length() > radius) return;
        Reached(hero);
    }

    /// <summary>The hero is at the point (what entering its volume does).</summary>
    public void Reached(CharParameters hero)
    {
        if (taken) return;
        taken = true;
        // The count is set, as the chain's designer wrote it, but never below what he already carries.
        switch (typeItem)
        {
            case TYPE_ITEM.MOLOTOV: hero.inventarMolotov = Math.Max(hero.inventarMolotov, itemCount); break;
            case TYPE_ITEM.GRENADES: hero.inventarGrenades = Math.Max(hero.inventarGrenades, itemCount); break;
        }
        if (next_obj is null)
        {
            QuestLookup.Nearest(this)?.Completed(true);
            return;
        }
        GameObject.SetActive(false);
        next_obj.SetActive(true);
    }
}
