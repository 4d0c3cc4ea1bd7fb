/*
 * Plays the hero lab headless to check the developer panel and the way from death to revival. Each
 * test opens its own HeroLabSession and schedules input by frame number, so a key or click has no
 * effect until Frames, Seconds or Until runs the session on. The panel is read as text through
 * ValueOf and compared with the live hero. The death test follows the menu state from Normal to
 * ReplayRequest, ReplayDone and back to Normal.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Ui;
using Overcity.Game.Assets.HeroLab;
using Row = Overcity.Game.Assets.HeroLab.HeroDevOverlay.Row;

namespace Overcity.Game.Tests.HeroLab;

public class OverlayAndDeathTests
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    [Fact]
    public void The_developer_panel_shows_the_heros_numbers_as_they_change()
    {
        using var lab = new HeroLabSession(dev: true);
        var overlay = lab.Single<HeroDevOverlay>();
        var hero = lab.Hero;
        lab.Frames(15);
        Assert.Equal("1.00 / 1.00", overlay.ValueOf(Row.Stamina));
        Assert.Equal("100 / 100", overlay.ValueOf(Row.Health));
        Assert.Equal("yes", overlay.ValueOf(Row.Grounded));
        Assert.Equal("animated", overlay.ValueOf(Row.Ragdoll));
        Assert.Equal("no", overlay.ValueOf(Row.Flying));
        Assert.Equal("0.0 m/s", overlay.ValueOf(Row.Speed));
        // Headless frames are 1/60 s long.
        Assert.Equal("16.7 ms", overlay.ValueOf(Row.Frame));

        // Running: the speed shows what the body does; then holding jump: up and away.
        long f = lab.NextFrame;
        // W is held for 150 frames, which is 2.5 s, and the panel is read after 2 s, so the hero
        // is still running when his speed is compared.
        lab.Input.Hold(f, Key.W, 150);
        lab.Seconds(2f);
        float speed = float.Parse(overlay.ValueOf(Row.Speed).Split(' ')[0], Inv);
        Assert.InRange(speed, 2.5f, 7f);
        // The text is rounded and may be one refresh old, so it is held against the live velocity
        // within a margin and not for equality.
        Assert.InRange(Math.Abs(speed - hero.velocity.Length()), 0f, 1.5f);
        lab.Input.Hold(lab.NextFrame, Key.Space, 60);
        Assert.True(lab.Until(() => overlay.ValueOf(Row.Flying) == "yes", 1f), "the panel never showed the flight");
        Assert.Equal("no", overlay.ValueOf(Row.Grounded));
        // Flight costs stamina; the panel is at most one refresh behind.
        lab.Frames(25);
        float stamina = float.Parse(overlay.ValueOf(Row.Stamina).Split(' ')[0], Inv);
        Assert.InRange(stamina, hero.staminaParam - 0.015f, hero.staminaParam + 0.015f);
        Assert.True(stamina < 0.99f, $"stamina shows {stamina} after a second of flight");

        // Back down (a hard landing may have hurt), a blow of 30 shows at once.
        lab.Seconds(3f);
        // Health is read only after the landing, so the expected texts hold whatever the fall
        // cost. The panel rounds up: 92.4 would read 93, and 63 after the blow of 30.
        float before = lab.HeroLife.currentHealth;
        Assert.Equal(MathF.Ceiling(before).ToString("0", Inv) + " / 100", overlay.ValueOf(Row.Health));
        lab.HeroLife.TakeDamage(30f);
        lab.Frames(15);
        Assert.Equal(MathF.Ceiling(before - 30f).ToString("0", Inv) + " / 100", overlay.ValueOf(Row.Health));
        Assert.Empty(lab.Errors);
    }

    [Fact]
    public void The_panel_is_readable_at_720p_and_sits_inside_the_top_left_corner()
    {
        using var lab = new HeroLabSession(dev: true);
        lab.Frames(15);
        var commands = RenderSystem.Of(lab.World).Canvas.Commands.ToArray();
        var texts = commands.Where(c => c.Kind == Draw2DKind.Text && (c.Text == "Stamina" || c.Text == "100 / 100")).ToList();
        // The count comes first because Assert.All passes on an empty list, so a panel that drew
        // nothing would slip through the two checks below.
        Assert.Equal(2, texts.Count);
        Assert.All(texts, t => Assert.True(t.FontSize >= 16f, $"\"{t.Text}\" at {t.FontSize} px"));
        // 640 and 360 are half of 1280 by 720: each text must be placed in the top left quarter,
        // more than 10 px from the edges.
        Assert.All(texts, t => Assert.True(t.A.X > 10f && t.A.X < 640f && t.A.Y > 10f && t.A.Y < 360f, $"\"{t.Text}\" at {t.A}"));
    }

    [Fact]
    public void Without_developer_mode_there_is_no_panel_and_K_does_not_kill()
    {
        using var lab = new HeroLabSession(dev: false);
        Assert.Empty(lab.World.FindObjectsOfType<HeroDevOverlay>());
        lab.Input.Tap(lab.NextFrame, Key.K);
        lab.Frames(3);
        Assert.False(lab.HeroLife.IsDead);
        Assert.Equal(GameMenu.State.Normal, GameMenu.Instance!.state);
    }

    [Fact]
    public void K_kills_the_hero_the_menu_offers_a_break_that_revives_him_and_he_gets_up_when_he_moves()
    {
        using var lab = new HeroLabSession(dev: true);
        var menu = GameMenu.Instance!;
        var hero = lab.Hero;
        // A click into the game locks the pointer for mouse look.
        lab.Input.Click(lab.NextFrame, MouseButton.Left);
        lab.Frames(10);
        Assert.Equal(GameMenu.State.Normal, menu.state);
        // This gives the later check its meaning, since a pointer that was never locked would also
        // count as released under the offer.
        Assert.True(Input.CursorCaptured);

        lab.Input.Tap(lab.NextFrame, Key.K);
        lab.Frames(2);
        Assert.False(Input.CursorCaptured, "the pointer stays locked under the offer");
        Assert.True(lab.HeroLife.IsDead);
        Assert.Equal(0f, lab.HeroLife.currentHealth);
        Assert.True(menu.ended);
        Assert.False(menu.won);
        Assert.Equal(GameMenu.State.ReplayRequest, menu.state);
        // Game time stands still under the offer, yet frames still run, which is how the second K
        // and the clicks below reach the game at a time scale of 0.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(hero.m_ragdolThis!.ragdolled);

        // A second K while dead changes nothing.
        lab.Input.Tap(lab.NextFrame, Key.K);
        lab.Frames(3);
        Assert.Equal(GameMenu.State.ReplayRequest, menu.state);

        Click(lab, menu.RewardedVideoButton!.GetComponent<Button>()!);
        Assert.True(lab.Until(() => menu.state == GameMenu.State.ReplayDone, 8f), "the break never granted the continue");
        Assert.False(menu.ended);
        Assert.False(lab.HeroLife.IsDead);
        Assert.Equal(lab.HeroLife.maxHealth, lab.HeroLife.currentHealth);
        lab.Frames(3);
        // Single throws unless exactly one active button has this name; hidden ones are filtered
        // out so that they cannot be clicked or make the match ambiguous.
        Click(lab, lab.World.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == "Continue" && b.GameObject.ActiveInHierarchy));
        Assert.Equal(GameMenu.State.Normal, menu.state);
        lab.Frames(2);
        Assert.Equal(1f, Time.TimeScale);

        // He lies until the player moves; then he gets up.
        lab.Seconds(2f);
        Assert.True(hero.m_ragdolThis.ragdolled);
        // Moving is what ends the lying. W stays down for 4 s and the wait lasts up to 5 s,
        // because the ragdoll has to pass through getting up before it counts as animated.
        lab.Input.Hold(lab.NextFrame, Key.W, 60 * 4);
        Assert.True(lab.Until(() => hero.m_ragdolThis.state == RagdollHelper.RagdollState.animated, 5f), "the revived hero never got up");
        Assert.Empty(lab.Errors);
    }

    /// <summary>
    /// Clicks a button as a player would, through the pointer. The centre of its rectangle is in
    /// canvas units and is converted to screen pixels first. The pointer arrives on frame f and the
    /// click follows on f + 1, so the button is already under the pointer; the three frames run
    /// cover both and leave one for the result.
    /// </summary>
    private static void Click(HeroLabSession lab, Button button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var centre = rt.GetComponentInParentCanvas()!.CanvasToScreen(rt.Rect.Center);
        long f = lab.NextFrame;
        lab.Input.MouseTo(f, centre).Click(f + 1, MouseButton.Left);
        lab.Frames(3);
    }
}
