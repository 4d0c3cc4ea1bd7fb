using Overcity.Engine.Core;
using Overcity.Game.Hero;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// A target to set on fire: the fire eats its resistance first; the first fire damage after that wins
/// the quest (once, however many fires touch it in a step), and it burns away when its health is gone.
/// </summary>
public sealed class FlameObject : Behaviour, IFire
{
    public float health = 10f;
    public float fireResistance;
    public float maxFireResistance = 10f;

    public float MaxFireResistance => maxFireResistance;
    public float FireResistance { get => fireResistance; set => fireResistance = value; }

    protected override void Start() => RenewFireResistance();

    public void RenewFireResistance() => fireResistance = maxFireResistance;

    public void DealFireDamage(float damage)
    {
        if (fireResistance > 0f)
        {
            fireResistance -= damage;
            return;
        }
        health -= damage;
        GetComponentInParent<IQuestGoal>()?.Completed(true);
        if (health < 0f) Destroy(GameObject);
    }
}
