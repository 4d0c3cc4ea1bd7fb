using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.Hero.Weapons;

/// <summary>An item model that rides on a bone of its holder (set on the template), at the bone's own point.</summary>
public sealed class ItemInHand : Behaviour
{
    public bool isOn;
    public Transform? parentTransform;

    protected override void Start()
    {
        if (parentTransform is null) return;
        Transform.SetParent(parentTransform, worldPositionStays: true);
        Transform.LocalPosition = Vector3.Zero;
    }

    public void On() => isOn = true;
    public void Off() => isOn = false;
}
