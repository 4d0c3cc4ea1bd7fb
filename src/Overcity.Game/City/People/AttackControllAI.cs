/*
 * Looks up the animator on its own object once in Awake, then sets the machine-gun flag again at
 * every Update, so clearing the flag elsewhere lasts only until the next one.
 */
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>Keeps a character in its machine-gun pose.</summary>
public sealed class AttackControllAI : Behaviour
{
    private Animator? animator;
    private ThirdPersonCharacter? character;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        character = GetComponent<ThirdPersonCharacter>();
    }

    protected override void Update()
    {
        if (animator.IsAlive()) animator.SetBool(HumanoidParams.MachineGunMode, true);
    }

    /// <summary>
    /// Null before Awake, or when the object has no ThirdPersonCharacter.
    /// </summary>
    public ThirdPersonCharacter? Character => character;
}
