using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Hero.Weapons;

#pragma warning disable IDE1006 // names the game's stored data and callers rely on
/// <summary>A weapon template of the catalogue and the kind of weapon it builds.</summary>
public sealed record WeaponTemplate(Weapon.WeaponID weaponID, Template template);
#pragma warning restore IDE1006

/// <summary>
/// The weapon catalogue: one template per weapon kind, in id order from bare hands. The templates are
/// registered by name ("Weapons/" and the id's name); kinds without a template are left out.
/// </summary>
public sealed class WeaponAsset
{
    public const string WeaponAssetPath = "Resources";
    public const string WeaponAssetName = "WeaponAsset";
    public const string WeaponAssetExtension = ".asset";
    public const string TemplatePrefix = "Weapons/";

    public readonly List<WeaponTemplate> weapons = [];

    private static WeaponAsset? instance;

    public static WeaponAsset Instance => instance ??= Load();

    /// <summary>Forgets the loaded catalogue (tests, or after templates were registered late).</summary>
    public static void Reload() => instance = null;

    private static WeaponAsset Load()
    {
        var asset = new WeaponAsset();
        foreach (var id in Enum.GetValues<Weapon.WeaponID>())
        {
            string name = TemplatePrefix + id;
            if (Templates.Contains(name) && Templates.Get(name) is { } template) asset.weapons.Add(new WeaponTemplate(id, template));
        }
        if (asset.weapons.Count == 0) Log.Info($"[{WeaponAssetName}] No weapon templates are registered; the catalogue is empty.");
        return asset;
    }

    /// <summary>The first template of the kind, or null.</summary>
    public WeaponTemplate? GetWeapon(Weapon.WeaponID id)
    {
        foreach (var w in weapons) if (w.weaponID == id) return w;
        return null;
    }
}
