/*
 * Exercises the desktop settings through a running menu session: window, camera, interface scale,
 * mouse, volume, focus, language and key bindings. A typical test sets a value through its
 * settings class, then looks at both the stored preference and the part of the engine it acts on,
 * because the two must agree. Others write bad values straight into PrefStore to see what is read
 * back. The MenuSession has to exist first, since the tests rely on the preferences, devices and
 * menu it brings up, and the rebinding tests end at the panel itself, driven by clicks and key
 * taps.
 */
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Localization;
using Overcity.Game.Tests.Menus;
using Overcity.Game.Ui;
using Overcity.Game.Ui.Menus;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Tests.Settings;

public class DesktopSettingsTests
{
    [Fact]
    public void The_window_key_changes_the_stored_mode_so_settings_show_the_window_as_it_is()
    {
        using var s = new MenuSession();
        // Starts from a known mode, so the two toggles go to borderless and back, and after each
        // the live window and the stored setting are compared.
        GameSettings.WindowMode = WindowMode.Windowed;
        Display.ToggleFullScreen();
        Assert.Equal(WindowMode.Borderless, Display.Current.Mode);
        Assert.Equal(WindowMode.Borderless, GameSettings.WindowMode);
        Display.ToggleFullScreen();
        Assert.Equal(WindowMode.Windowed, Display.Current.Mode);
        Assert.Equal(WindowMode.Windowed, GameSettings.WindowMode);
    }

    [Fact]
    public void Window_settings_are_stored_and_asked_of_the_window_at_once()
    {
        using var s = new MenuSession();
        GameSettings.WindowMode = WindowMode.Borderless;
        GameSettings.Resolution = (1920, 1080);
        GameSettings.VSync = false;
        GameSettings.FrameCap = 120;
        // Compares the whole mode in one go, so a setter that lost what an earlier one had set
        // would fail here.
        Assert.Equal(new DisplayMode(WindowMode.Borderless, 1920, 1080, false, 120), Display.Current);
        // The stored forms matter to existing preferences: borderless is the number 1, the size is
        // text as width x height, and sync off is 0.
        Assert.Equal((1, "1920x1080", 0, 120), (PrefStore.GetInt("WindowMode"), PrefStore.GetString("Resolution"), PrefStore.GetInt("VSync"), PrefStore.GetInt("FrameCap")));
        Assert.Equal(Display.Current, GameSettings.StoredDisplay);
    }

    /// <summary>
    /// The rows are text that is no size, a size that is too small, and a valid size that must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Resolution", "huge", "1280x720")]
    [InlineData("Resolution", "10x10", "1280x720")]
    [InlineData("Resolution", "2560x1440", "2560x1440")]
    public void A_bad_stored_size_reads_as_the_default(string key, string stored, string read)
    {
        using var s = new MenuSession();
        PrefStore.SetString(key, stored);
        var (w, h) = GameSettings.Resolution;
        Assert.Equal(read, $"{w}x{h}");
    }

    [Fact]
    public void Bad_stored_numbers_read_as_the_defaults()
    {
        using var s = new MenuSession();
        // An unknown mode or frame cap falls back to its default, whereas a field of view or
        // interface scale that is too large is held at its maximum: 500 reads as MaxFieldOfView,
        // not as the default.
        PrefStore.SetInt("WindowMode", 7);
        PrefStore.SetInt("FrameCap", 77);
        PrefStore.SetFloat("FieldOfView", 500f);
        PrefStore.SetFloat("UiScale", 9f);
        Assert.Equal(WindowMode.Windowed, GameSettings.WindowMode);
        Assert.Equal(0, GameSettings.FrameCap);
        Assert.Equal(GameSettings.MaxFieldOfView, GameSettings.FieldOfView);
        Assert.Equal(GameSettings.MaxUiScale, GameSettings.UiScale);
    }

    [Fact]
    public void Field_of_view_interface_scale_and_mouse_settings_apply_at_once()
    {
        using var s = new MenuSession();
        GameSettings.FieldOfView = 70f;
        // The camera is looked at after a frame has run; the interface scale and the mouse
        // settings below are checked without one.
        s.Frames(1);
        Assert.Equal(70f, Camera.Main!.FieldOfView);
        GameSettings.UiScale = 0.9f;
        Assert.Equal(0.9f, CanvasScaler.GlobalScale, 3);
        Assert.Equal(0.9f, PrefStore.GetFloat("UiScale"), 3);
        ControlSettings.MouseSensitivity = 2f;
        ControlSettings.InvertMouseY = true;
        Assert.Equal((2f, 1), (PrefStore.GetFloat("MouseSensitivity"), PrefStore.GetInt("InvertMouseY")));
    }

    [Fact]
    public void The_master_volume_and_the_mute_in_the_background_act_on_the_mixer()
    {
        using var s = new MenuSession();
        GlobalVolumes.Master = 0.5f;
        Audio.Mixer!.GetFloat(AudioMixer.MasterVolume, out float db);
        Assert.Equal(AudioMixer.LinearToDecibels(0.5f), db, 3);
        // Losing the focus silences only the mixer's master channel. The chosen 0.5 has to
        // survive, because gaining the focus again must bring back the same decibels.
        GameSettingsService.OnFocusChanged(false);
        Audio.Mixer.GetFloat(AudioMixer.MasterVolume, out db);
        Assert.Equal(AudioMixer.SilenceDb, db);
        GameSettingsService.OnFocusChanged(true);
        Audio.Mixer.GetFloat(AudioMixer.MasterVolume, out db);
        Assert.Equal(AudioMixer.LinearToDecibels(0.5f), db, 3);
        // With muting switched off, the same loss of focus must leave the channel at the player's
        // volume.
        GameSettings.MuteOnFocusLoss = false;
        GameSettingsService.OnFocusChanged(false);
        Audio.Mixer.GetFloat(AudioMixer.MasterVolume, out db);
        Assert.Equal(AudioMixer.LinearToDecibels(0.5f), db, 3);
    }

    [Theory]
    [InlineData(true, GameMenu.State.Pause)]
    [InlineData(false, GameMenu.State.Normal)]
    public void Losing_the_focus_in_play_pauses_when_the_player_wants_it(bool pause, GameMenu.State after)
    {
        // One level: Play goes straight into it.
        using var s = new MenuSession(beforeStart: () => LevelsManager.Use(new LevelsManager { levelsCount = 1, oneSceneForAllLevels = true }));
        GameSettings.PauseOnFocusLoss = pause;
        MainMenu.Instance!.PlayButton();
        // Both conditions are needed: the level must have replaced the menu scene and its own menu
        // must be in play before a loss of focus can mean a pause.
        Assert.True(s.Until(() => GameMenu.Instance?.state == GameMenu.State.Normal && s.Scene != "Menu", 10f));
        GameSettingsService.OnFocusChanged(false);
        Assert.Equal(after, GameMenu.Instance!.state);
    }

    [Fact]
    public void The_language_choice_is_stored_applied_at_once_and_kept_for_the_next_start()
    {
        using (var s = new MenuSession())
        {
            // The label is fetched once, before the language changes, so the later check proves
            // that text already on screen is translated in place.
            var play = s.ButtonNamed("Play").Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            Assert.Equal("Play", play.Value);
            LanguageChoice.Set("German");
            Assert.Equal("German", PrefStore.GetString(LanguageChoice.PrefKey));
            Assert.Equal("Spielen", play.Value);
            // The menu starts again (back from a level): the choice holds over the configured English.
            MainMenu.Instance!.ChangeState(MainMenu.State.Loading);
            LevelsManager.LoadLevel("Menu");
            // The old menu was put into Loading above, so its own state does not satisfy this wait
            // at once; a menu that has reached State.Menu again does.
            Assert.True(s.Until(() => MainMenu.Instance?.state == MainMenu.State.Menu && MainMenu.Instance.World.Scenes.ActiveScene.Name == "Menu", 5f));
            Assert.Equal("German", XLocalization.currentLanguage);
        }
    }

    [Fact]
    public void A_rebound_key_takes_over_warns_about_the_action_that_lost_it_is_saved_and_reset_brings_back_the_defaults()
    {
        using var s = new MenuSession();
        var bindings = Input.System!.Bindings;
        var jump = KeyRebinding.Actions.Single(a => a.Binding == "Jump");
        var attack = KeyRebinding.Actions.Single(a => a.Binding == "Fire1");
        var handbrake = KeyRebinding.Actions.Single(a => a.Binding == "Handbrake");
        // Jump and handbrake both sit on Space without a conflict, since one is used on foot and
        // the other while driving.
        Assert.Empty(KeyRebinding.Conflicts(bindings));
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(bindings, jump));
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(bindings, handbrake));

        // Assign returns the action that was left without a key by the change, which is what the
        // player gets warned about. Here that is jump, whose Space goes to attack.
        var lost = KeyRebinding.Assign(bindings, attack, Key.Space);
        Assert.Same(jump, lost);
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(bindings, attack));
        Assert.NotEqual(Key.Space, KeyRebinding.KeyOf(bindings, jump));
        // The handbrake is a driving key: it keeps Space.
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(bindings, handbrake));
        Assert.Empty(KeyRebinding.Conflicts(bindings));
        // Pad buttons follow the same rule: South was the jump button, so jump is returned again.
        Assert.Same(jump, KeyRebinding.AssignPad(bindings, attack, GamepadButton.South));

        Assert.True(KeyRebinding.Save());
        // Reads the file back from the session's data folder, so the check covers what reached the
        // disk and not only the bindings in memory.
        var saved = File.ReadAllText(Path.Combine(s.DataFolder, BindingsFile.UserFileName));
        Assert.Contains("Space", saved);

        KeyRebinding.ResetToDefaults();
        // The bindings are read from Input.System again and not from the local variable, so the
        // check looks at the set in use after the reset.
        Assert.Equal(Key.Space, KeyRebinding.KeyOf(Input.System.Bindings, jump));
        Assert.Equal(GamepadButton.South, KeyRebinding.PadOf(Input.System.Bindings, jump));
    }

    [Fact]
    public void Taking_one_of_an_actions_keys_warns_only_when_it_had_no_other_and_the_tab_names_pad_buttons_as_printed()
    {
        using var s = new MenuSession();
        var bindings = Input.System!.Bindings;
        var jump = KeyRebinding.Actions.Single(a => a.Binding == "Jump");
        var forward = KeyRebinding.Actions.Single(a => a.LabelKey == "action_forward");
        // Move forward is W and the Up arrow: taking W leaves it Up, so nothing is unbound.
        Assert.Null(KeyRebinding.Assign(bindings, jump, Key.W));
        Assert.Equal(Key.Up, KeyRebinding.KeyOf(bindings, forward));
        // Taking Up as well leaves it with none.
        Assert.Same(forward, KeyRebinding.Assign(bindings, jump, Key.Up));
        Assert.Equal(Key.None, KeyRebinding.KeyOf(bindings, forward));
        KeyRebinding.ResetToDefaults();

        // Names follow the print on the pad, not the enum: South is shown as A and North as Y.
        Assert.Equal(("A", "Y", "D-pad up", "LB"), (KeyRebinding.PadName(GamepadButton.South), KeyRebinding.PadName(GamepadButton.North),
            KeyRebinding.PadName(GamepadButton.DPadUp), KeyRebinding.PadName(GamepadButton.LeftShoulder)));
    }

    [Fact]
    public void In_the_panel_a_click_waits_for_the_next_key_and_escape_gives_up_without_leaving_the_panel()
    {
        using var s = new MenuSession();
        var menu = MainMenu.Instance!;
        menu.SettingsButton();
        s.Frames(2);
        s.Click(s.ButtonNamed("Tab 2"));
        var rebind = s.Single<RebindList>();
        // Rows are named after the action's label key, and the button that shows and changes the
        // key is the child called Key.
        var row = s.World.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "action_jump");
        var keyButton = row.Transform.Find("Key")!.GameObject.GetComponent<Button>()!;
        Assert.True(rebind.GameObject.ActiveInHierarchy, "the controls tab is not open");
        Assert.True(keyButton.GameObject.ActiveInHierarchy);
        var rt = keyButton.GetComponent<RectTransform>()!;
        s.Click(keyButton);
        Assert.True(KeyRebinding.Listening, $"button at {rt.GetComponentInParentCanvas()!.CanvasToScreen(rt.Rect.Center)}");
        // Escape also has a meaning to the menu, so the panel must use it up while listening:
        // listening ends, yet the menu stays in Settings.
        s.Input.Tap(s.NextFrame, Key.Escape);
        s.Frames(3);
        Assert.False(KeyRebinding.Listening);
        Assert.Equal(MainMenu.State.Settings, menu.state);

        // A second click starts listening anew after the cancelled try; this time the key is
        // taken, and both the binding and the button's text must show J.
        s.Click(keyButton);
        s.Input.Tap(s.NextFrame, Key.J);
        s.Frames(3);
        Assert.Equal(Key.J, KeyRebinding.KeyOf(Input.System!.Bindings, KeyRebinding.Actions.Single(a => a.Binding == "Jump")));
        Assert.Equal("J", keyButton.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(MainMenu.State.Settings, menu.state);
        Assert.Empty(s.Errors);
    }
}
