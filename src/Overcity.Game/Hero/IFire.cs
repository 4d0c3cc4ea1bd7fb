namespace Overcity.Game.Hero;

/// <summary>What fire addresses on anything that can burn: a resistance that soaks fire damage first.</summary>
public interface IFire
{
    float MaxFireResistance { get; }
    float FireResistance { get; set; }
    void DealFireDamage(float damage);
    void RenewFireResistance();
}
