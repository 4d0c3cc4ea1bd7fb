/*
 * Tests the aid kit and energy drink buttons in the running HeroLab scene. The test changes stock,
 * health and stamina directly, plays eight frames so that the buttons take up the new state, and
 * then reads their counts, alpha and usability. Clicks are raised on the button's own event,
 * without a pointer.
 */
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Tests.HeroLab;
using Overcity.Game.Ui.Hud;

namespace Overcity.Game.Tests.Hud;

[Collection("World")]
public sealed class SupplyButtonTests
{
    [Fact]
    public void The_aid_kit_and_drink_buttons_show_their_counts_grey_out_when_useless_and_use_one_on_click()
    {
        using var lab = new HeroLabSession(dev: false);
        lab.Frames(10);
        var buttons = lab.World.FindObjectsOfType<SupplyButton>();
        var aid = buttons.Single(b => b.GameObject.Name == "Aid Kit Button");
        var drink = buttons.Single(b => b.GameObject.Name == "Energy Drink Button");
        var p = CharParameters.inst!;
        p.inventarAids = 0;
        // The two buttons are grey for different reasons: the kit has no stock, while the drink
        // has stock but nothing to restore.
        p.inventarEnergetics = 2;
        lab.Frames(8);
        // None left, and full stamina: both greyed.
        Assert.False(aid.Useful);
        Assert.False(drink.Useful);
        Assert.Equal("0", aid.countText!.Value);
        Assert.Equal("2", drink.countText!.Value);
        Assert.Equal(SupplyButton.GreyAlpha, aid.group!.Alpha);
        Assert.False(aid.button!.Interactable);

        p.inventarAids = 1;
        lab.HeroLife.TakeDamage(40f);
        lab.Hero.staminaParam = 0.3f;
        lab.Frames(8);
        Assert.True(aid.Useful);
        Assert.True(drink.Useful);
        Assert.Equal(1f, aid.group.Alpha);

        aid.button.OnClick.Invoke();
        drink.button!.OnClick.Invoke();
        lab.Frames(8);
        // max_health is a factor on 100 points, so one kit has to bring health back to max_health
        // * 100.
        Assert.Equal(p.max_health * 100f, lab.HeroLife.currentHealth);
        Assert.Equal((0, 1), (p.inventarAids, p.inventarEnergetics));
        Assert.Equal(("0", "1"), (aid.countText.Value, drink.countText.Value));
        // Health and stamina are full again: nothing more to use them for.
        Assert.False(aid.Useful);
        // One drink is left, so it is the full stamina alone that greys this button.
        Assert.False(drink.Useful);

        // They sit above the weapon chip, clear of it at its widest (a gun with its rounds).
        var chip = lab.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Weapon");
        foreach (var b in new[] { aid, drink })
        {
            var rect = b.GetComponent<RectTransform>()!.Rect;
            var c = chip.Rect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so edges that merely touch are accepted.
            bool overlaps = rect.X < c.X + c.Width && c.X < rect.X + rect.Width && rect.Y < c.Y + c.Height && c.Y < rect.Y + rect.Height;
            Assert.False(overlaps, $"{rect} overlaps the chip {c}");
        }
    }
}
