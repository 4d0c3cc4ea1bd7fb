/*
 * Replays a recorded input script against the practice dummies and judges the run by its traces:
 * which weapons were held, whether fire and explosions appeared, and how much damage each dummy
 * took. Weapons and effects are sampled after every frame, while damage and falls are read once at
 * the end. The thresholds are minimums, so harder hits still pass.
 */
using Overcity.Engine.Input;
using Overcity.Game.Assets.HeroLab;
using Overcity.Game.Hero;
using Overcity.Game.Tests.HeroLab;
using Overcity.Game.Hero.Weapons;
using Xunit.Abstractions;

namespace Overcity.Game.Tests.Scripts;

/// <summary>The arsenal script played on HeroLab's range as a headless run plays it, dummy by dummy.</summary>
public class ArsenalScriptTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_weapon_on_the_range_leaves_its_dummy_hurt()
    {
        var script = InputScript.Load(Path.Combine(HeroScriptTests.RepositoryRoot(), "tests", "scripts", "herolab-arsenal.txt"));
        // Checked before the session starts, so a broken script fails with its own description
        // instead of as missing damage later.
        Assert.True(script.IsValid, script.Describe("herolab-arsenal.txt"));
        using var lab = new HeroLabSession(dev: true, script: script.CreateDevice());
        var seen = new HashSet<Weapon.WeaponID>();
        bool fireSeen = false, blastSeen = false;
        for (int frame = 1; frame <= 1320; frame++)
        {
            // One frame at a time, because a fire or blast may be gone by the end; the flags stay
            // true once set.
            lab.Frames(1);
            if (lab.Hero.currentWeapon is { } w) seen.Add(w.weaponID);
            fireSeen |= lab.World.FindObjectOfType<Fire>() is not null;
            blastSeen |= lab.World.FindObjectOfType<ExplosionDamage>() is not null;
            if (frame % 120 == 0) output.WriteLine($"{frame,5} {Describe(lab)}");
        }
        var posts = Posts(lab);
        output.WriteLine(Describe(lab));

        Assert.Empty(lab.Errors);
        // GetValues comes sorted by value, so the sorted set must match it exactly. A weapon added
        // to the enum fails here until the script draws it.
        Assert.Equal(Enum.GetValues<Weapon.WeaponID>(), seen.Order());
        // Positions count from 0 in index order while the messages count from 1, so posts[1] is
        // "dummy 2".
        Assert.True(posts[6].DamageTaken >= 40f, $"the sparring dummy took {posts[6].DamageTaken} from the knife and fists");
        Assert.True(posts[1].DamageTaken >= 34f, $"dummy 2 took {posts[1].DamageTaken} from the pistol");
        Assert.True(posts[2].DamageTaken >= 60f, $"dummy 3 took {posts[2].DamageTaken} from the automatic");
        Assert.True(posts[0].DamageTaken >= 60f, $"dummy 1 took {posts[0].DamageTaken} from the shotgun and the fire");
        Assert.True(posts[3].DamageTaken >= 50f && posts[3].Falls >= 1, $"dummy 4 took {posts[3].DamageTaken} from the rocket and fell {posts[3].Falls} times");
        Assert.True(blastSeen && fireSeen, "a blast and a fire were seen");
        Assert.True(lab.HeroLife.currentHealth > 0f, "the hero survived his own range");
    }

    private static List<DummyPost> Posts(HeroLabSession lab)
    {
        var posts = lab.World.FindObjectsOfType<DummyPost>();
        // The asserts pick dummies by position, so the order must come from their index, not from
        // the search.
        posts.Sort((a, b) => a.index.CompareTo(b.index));
        return posts;
    }

    /// <summary>
    /// Each dummy prints as number:damage/falls; index 0 with 62.4 damage and one fall reads
    /// "1:62/1". With no weapon in hand, both weapon values print empty.
    /// </summary>
    private static string Describe(HeroLabSession lab) =>
        $"{lab.Hero.currentWeapon?.weaponID} ammo {lab.Hero.currentWeapon?.weaponAmmo} | " +
        string.Join("  ", Posts(lab).Select(p => $"{p.index + 1}:{p.DamageTaken:F0}/{p.Falls}"));
}
