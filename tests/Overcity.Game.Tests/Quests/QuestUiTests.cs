/*
 * Checks what the player sees of quests: the HUD's button, counters, dialogs and notices, the
 * result panel of a level, and the game menu at a quest's end. The HUD tests build the real quest
 * HUD on a bare canvas through Hud, then press its buttons or end the quest by hand and run a
 * frame or two so that the texts catch up. The panel and menu tests build just the objects they
 * need in a QuestYard.
 */
using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Features;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Ui;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Quests;

public class QuestUiTests
{
    /// <summary>
    /// DisplaySeconds rounds to the millisecond, and what is left of the fraction is then cut off.
    /// 59.9996 becomes 60.000 and shows 01 : 00, while 59.9994 becomes 59.999 and shows 00 : 59.
    /// 3605 s loses its whole hour and shows the 5 s left over.
    /// </summary>
    [Theory]
    [InlineData(100f, "Time left : 01 : 40")]
    [InlineData(65.4f, "Time left : 01 : 05")]
    [InlineData(59.9996f, "Time left : 01 : 00")]   // rounded to the millisecond first
    [InlineData(59.9994f, "Time left : 00 : 59")]
    [InlineData(3605f, "Time left : 00 : 05")]      // hours are not shown
    [InlineData(0.4f, "Time left : 00 : 00")]
    [InlineData(-0.016f, "Time left : 00 : 00")]    // the last frame's overshoot
    public void The_timer_shows_minutes_and_seconds_of_the_time_left(float seconds, string shown) =>
        Assert.Equal(shown, QuestUI.FormatTime("Time left", QuestUI.DisplaySeconds(seconds)));

    /// <summary>
    /// Builds a yard with the given story and the quest HUD on its canvas, each slot being an empty
    /// element stretched over the whole canvas. The caller owns the yard and must dispose of it.
    /// </summary>
    private static (QuestYard Yard, QuestUI Ui) Hud(params QuestTemplate[] story)
    {
        var yard = new QuestYard(story);
        UiTemplates.RegisterAll();
        var root = new GameObject(yard.World, "HUD Canvas");
        var canvas = UiBuilder.Canvas(root);
        RectTransform Slot(string name)
        {
            var s = UiBuilder.Element(name, canvas.RectTransform);
            s.Stretch();
            return s;
        }
        QuestHud.Build(new HudSlots
        {
            Hud = canvas.RectTransform, BelowBars = Slot("Below"), TopMiddle = Slot("Top"), RightEdge = Slot("Right"),
            AboveWeapon = Slot("Above"), BottomMiddle = Slot("Bottom"), Minimap = Slot("Minimap"),
        });
        // Lets the new HUD run before a test looks at what it shows.
        yard.Sandbox.Frames(2);
        return (yard, yard.World.FindObjectOfType<QuestUI>()!);
    }

    /// <summary>
    /// An object counts as shown only if its parents are active too, and a null component counts as
    /// hidden.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_button_comes_with_the_offer_the_counters_with_the_quest_and_a_success_shows_its_ending_for_5_s()
    {
        var (yard, ui) = Hud(QuestYard.Quest("q", time: 100f, enemies: 5) with { Icon = GameIcons.Pistol });
        using var _ = yard;
        Assert.False(Shown(ui.questButton));
        Assert.True(yard.WaitForOffer());
        yard.Sandbox.Frames(1);
        Assert.True(Shown(ui.questButton));
        Assert.Equal(GameIcons.Pistol, ui.questButtonImage!.Icon);
        Assert.False(Shown(ui.timeText));

        ui.QuestButton_OnClick();
        var offer = yard.World.FindObjectOfType<UrbDialogWindow>()!;
        Assert.Equal("q_name", offer.titleText!.Value);
        // 100 is the gold QuestYard.Quest gives when a test names none.
        Assert.Equal("100", offer.goldText!.Value);
        offer.discardButton!.OnClick.Invoke();   // declined: the button stays
        yard.Sandbox.Frames(2);
        Assert.True(Shown(ui.questButton));
        ui.QuestButton_OnClick();
        yard.World.FindObjectOfType<UrbDialogWindow>()!.acceptButton!.OnClick.Invoke();
        yard.Sandbox.Frames(2);
        Assert.False(Shown(ui.questButton));
        Assert.True(Shown(ui.infoButton));
        // Two frames have taken about 0.03 s from the 100 s, and the fraction is cut off, so the
        // display already reads 01 : 39.
        Assert.Equal("Time left : 01 : 39", ui.timeText!.Value);
        Assert.Equal("Enemies left : 5", ui.enemyText!.Value);
        // The count is lowered by hand, as no enemies exist here. The HUD must pick up the new
        // number from the running quest.
        yard.System.CurrentQuest!.enames = 4;
        yard.Sandbox.Frames(2);
        Assert.Equal("Enemies left : 4", ui.enemyText.Value);

        yard.System.CurrentQuest!.Completed(true);
        yard.Sandbox.Frames(1);
        Assert.False(Shown(ui.timeText));
        Assert.False(Shown(ui.enemyText));
        Assert.False(Shown(ui.infoButton));
        Assert.True(Shown(ui.doneText));
        Assert.Equal("q_end", ui.doneText!.Value);
        var notice = yard.World.FindObjectOfType<UINotification>()!;
        Assert.Equal("Quest completed", notice.message!.Value);
        // 305 frames are a little over 5 s, just past the time the ending stays up.
        yard.Sandbox.Frames(60 * 5 + 5);
        Assert.False(Shown(ui.doneText));
    }

    [Fact]
    public void A_quest_without_a_limit_or_enemies_shows_no_counter_and_a_failure_shows_no_ending()
    {
        // Time and enemies are left at 0, which means no limit and nothing to count, so both
        // counters stay hidden while the info button appears.
        var (yard, ui) = Hud(QuestYard.Quest("plain"));
        using var _ = yard;
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        yard.Sandbox.Frames(2);
        Assert.True(Shown(ui.infoButton));
        Assert.False(Shown(ui.timeText));
        Assert.False(Shown(ui.enemyText));
        yard.System.CurrentQuest!.Completed(false);
        yard.Sandbox.Frames(2);
        Assert.False(Shown(ui.doneText));
        Assert.Equal("Quest failed", yard.World.FindObjectOfType<UINotification>()!.message!.Value);
    }

    [Fact]
    public void The_info_dialog_has_one_button_that_neither_accepts_nor_declines()
    {
        var (yard, ui) = Hud(QuestYard.Quest("a"), QuestYard.Quest("b"));
        using var _ = yard;
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        yard.Sandbox.Frames(2);
        var running = yard.System.CurrentQuest;
        ui.InfoButton_OnClick();
        var info = yard.World.FindObjectOfType<UrbDialogWindow>()!;
        Assert.False(info.discardButton!.GameObject.ActiveSelf);
        Assert.True(info.acceptButton!.GameObject.ActiveSelf);
        info.acceptButton.OnClick.Invoke();
        yard.Sandbox.Frames(2);
        // The same quest object is still running, so the click neither ended it nor started
        // another.
        Assert.Same(running, yard.System.CurrentQuest);
        Assert.Equal(UrbQuestSystem.State.Running, yard.System.CurrentState);
    }
}

/// <summary>
/// Checks the panel shown at the end of a level, which takes its result from a GameMenu and the
/// level count from the static LevelsManager.
/// </summary>
public class FinalInfoTests
{
    [Theory]
    [InlineData(true, 3, 0, 250, 0, true)]     // won, more levels: next level; gold row, no experience row
    [InlineData(false, 3, 0, 0, 40, false)]    // lost: no next level even with more levels
    [InlineData(true, 3, 2, 10, 10, false)]    // won the last level
    [InlineData(true, 1, 0, 10, 10, false)]    // one level only
    public void The_result_panel_offers_the_next_level_only_after_a_win_with_one_to_go_and_hides_empty_rows(
        bool won, int levels, int current, int gold, int xp, bool next)
    {
        using var yard = new QuestYard(null);
        Overcity.Game.Ui.Menus.LevelsManager.Use(new Overcity.Game.Ui.Menus.LevelsManager { levelsCount = levels });
        // Levels count from 0, so with three levels 2 is the last and has no next one.
        Overcity.Game.Ui.Menus.LevelsManager.currentLevel = current;
        try
        {
            var menu = new GameObject(yard.World, "Menu").AddComponent<GameMenu>();
            menu.won = won;
            menu.gold = gold;
            menu.xp = xp;
            var panel = new GameObject(yard.World, "End Panel");
            // The panel stays inactive while it is built. FinalInfo then first becomes active with
            // its menu, labels and button already set, and activating the panel below makes it
            // fill them in.
            panel.SetActive(false);
            // Puts each label in a row object of its own, because FinalInfo hides an empty row
            // through the label's parent. A label placed straight on the panel would take the
            // whole panel with it.
            Text Row(string name)
            {
                var row = new GameObject(yard.World, name + " Row");
                row.Transform.SetParent(panel.Transform, false);
                var label = new GameObject(yard.World, name);
                label.Transform.SetParent(row.Transform, false);
                return label.AddComponent<Text>();
            }
            var button = new GameObject(yard.World, "Next");
            button.Transform.SetParent(panel.Transform, false);
            var info = panel.AddComponent(new FinalInfo { menu = menu, finalLabel = Row("Title"), goldLabel = Row("Gold"), xpLabel = Row("Experience"), nextLevelButton = button });
            panel.SetActive(true);
            // The button starts active, so an inactive one here was switched off by FinalInfo.
            Assert.Equal(next, button.ActiveSelf);
            Assert.Equal(won ? "You won!" : "You lose!", info.finalLabel!.Value);
            Assert.Equal(gold > 0, info.goldLabel!.Transform.Parent!.GameObject.ActiveSelf);
            Assert.Equal(xp > 0, info.xpLabel!.Transform.Parent!.GameObject.ActiveSelf);
            // The number is written even when its row is hidden, so a gold of 0 still gives "0".
            Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), info.goldLabel.Value);
        }
        finally
        {
            // The level manager and the current level are static and would leak into other tests,
            // so they are reset even when an assertion fails.
            Overcity.Game.Ui.Menus.LevelsManager.Use(null);
            Overcity.Game.Ui.Menus.LevelsManager.currentLevel = 0;
        }
    }
}

/// <summary>
/// Checks that the end of a quest toggles the game menu's object only when an AdsManager is in the
/// world.
/// </summary>
public class QuestEndMenuTests
{
    /// <summary>
    /// Sits on the menu's object and counts how often it is switched on and off. The final state
    /// alone would not show a menu that went off and came straight back on.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int enabled, disabled;
        protected override void OnEnable() => enabled++;
        protected override void OnDisable() => disabled++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_advertising_manager_a_quests_end_switches_the_game_menu_off_and_on(bool ads)
    {
        using var yard = new QuestYard([QuestYard.Quest("q")]);
        UiTemplates.RegisterAll();
        var menuObject = new GameObject(yard.World, "Game Menu");
        menuObject.AddComponent<GameMenu>();
        var counter = menuObject.AddComponent<Counter>();
        var ui = new GameObject(yard.World, "Quest HUD").AddComponent<QuestUI>();
        if (ads) new GameObject(yard.World, "Ads").AddComponent<Overcity.Game.Ads.AdsManager>();
        yard.Sandbox.Frames(2);
        // Adding the component has already raised this count, so the check below compares against
        // it and not against zero.
        int before = counter.enabled;
        Assert.True(yard.WaitForOffer());
        UrbQuestSystem.AcceptQuest();
        yard.System.CurrentQuest!.Completed(true);
        // No frame has run since Completed, so the menu must go off and on again within that call.
        Assert.Equal(ads ? 1 : 0, counter.disabled);
        Assert.Equal(before + (ads ? 1 : 0), counter.enabled);
        Assert.True(menuObject.ActiveSelf);
    }
}
