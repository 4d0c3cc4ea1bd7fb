/*
 * Drives an input field through copy, cut and paste, and checks how a failing clipboard is
 * handled. The first three tests send UiKey values through UiFixture, whose input holds its own
 * clipboard text. The keyboard test instead builds a world with an InputSystem on a scripted
 * device, so its shortcuts go through the static Clipboard.Current. That property is shared by the
 * process, so each test that replaces it keeps the old value and restores it in a finally block.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

/// <summary>Copy, cut and paste in a text field, through the scripted input and through the real keyboard path.</summary>
public class ClipboardTests
{
    /// <summary>
    /// A limit of 0 means no limit. Each run of breaks, with any space beside it, becomes one
    /// space, and a break at the end vanishes. With "abcd" and limit 5, "x\ny" becomes "x y" and
    /// only the "x" fits. The emoji takes two UTF-16 units, so "ab😀" has length 4; at limit 3 the
    /// whole emoji is dropped.
    /// </summary>
    [Theory]
    [InlineData("", 0, "Alice\r\n", "Alice")]
    [InlineData("", 0, "first\r\nsecond\n\nthird", "first second third")]
    [InlineData("", 0, "a\tb", "a b")]
    [InlineData("", 0, "keep \nspace", "keep space")]
    [InlineData("ab", 5, "cdefgh", "abcde")]
    [InlineData("abcd", 5, "x\ny", "abcdx")]
    [InlineData("abcde", 5, "z", "abcde")]
    [InlineData("", 3, "ab😀", "ab")] // the limit never splits a two-unit character
    public void Paste_is_one_line_and_keeps_the_limit(string start, int limit, string clipboard, string expected)
    {
        using var f = new UiFixture();
        var field = UiBuilder.InputField(f.PixelCanvas(), "name");
        field.CharacterLimit = limit;
        field.Value = start;
        f.Frame();
        field.BeginEdit();
        f.Key(UiKey.End); // caret at the end, nothing selected
        f.Input.Clipboard = clipboard;
        f.Key(UiKey.Paste);
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected.Length, field.CaretPosition);
    }

    [Fact]
    public void Cut_then_paste_moves_the_selection()
    {
        using var f = new UiFixture();
        var field = UiBuilder.InputField(f.PixelCanvas(), "name");
        field.Value = "hello world";
        f.Frame();
        field.BeginEdit();
        // Home puts the caret at 0 with nothing selected, so six steps to the right with Shift
        // held select "hello " including its space.
        f.Key(UiKey.Home);
        f.Input.ShiftHeld = true;
        for (int i = 0; i < 6; i++) f.Key(UiKey.Right);
        f.Input.ShiftHeld = false;
        f.Key(UiKey.Cut);
        Assert.Equal("world", field.Value);
        Assert.Equal("hello ", f.Input.Clipboard);
        f.Key(UiKey.End);
        f.Input.Type(" ");
        // This frame lets the typed space reach the field before the paste, giving "world " and
        // then "hello ".
        f.Frame();
        f.Key(UiKey.Paste);
        Assert.Equal("world hello ", field.Value);
    }

    [Fact]
    public void Copy_without_a_selection_leaves_the_clipboard_alone()
    {
        using var f = new UiFixture();
        var field = UiBuilder.InputField(f.PixelCanvas(), "name");
        field.Value = "abc";
        f.Frame();
        field.BeginEdit();
        // BeginEdit selects the whole text; End drops that selection, so Copy has nothing to take.
        f.Key(UiKey.End);
        f.Input.Clipboard = "before";
        f.Key(UiKey.Copy);
        Assert.Equal("before", f.Input.Clipboard);
    }

    [Fact]
    public void Ctrl_shortcuts_on_the_keyboard_use_the_installed_clipboard()
    {
        var previous = Clipboard.Current;
        var system = new MemoryClipboard();
        Clipboard.Current = system;
        try
        {
            using var world = new World(1);
            var device = new ScriptedInputDevice();
            world.AddSystem(new InputSystem(device));
            var ui = UiSystem.For(world);
            ui.UseRenderer = false;
            var canvas = new GameObject(world, "C");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var field = UiBuilder.InputField(canvas.GetComponent<RectTransform>()!, "");
            field.Value = "secret";
            world.Tick(1 / 60.0);
            field.BeginEdit(); // everything selected
            long next = world.Clock.FrameCount + 1;
            // Left Ctrl is never released, so it still counts when V is tapped two frames later.
            // End falls in the frame between, where it clears the selection so that the paste
            // appends instead of replacing "secret".
            device.Press(next, Key.LeftControl).Tap(next, Key.C).Tap(next + 1, Key.End);
            // Other text is put in first, so finding "secret" afterwards proves that Ctrl+C wrote
            // it.
            system.SetText("typed\n");
            world.Tick(1 / 60.0);
            Assert.Equal("secret", system.GetText());
            world.Tick(1 / 60.0);
            system.SetText("!\n");
            device.Tap(next + 2, Key.V);
            world.Tick(1 / 60.0);
            Assert.Equal("secret!", field.Value);
        }
        finally { Clipboard.Current = previous; }
    }

    private sealed class BrokenClipboard : IClipboard
    {
        public string? GetText() => throw new InvalidOperationException("no display");
        public void SetText(string text) => throw new InvalidOperationException("no display");
    }

    [Fact]
    public void A_failing_system_clipboard_pastes_nothing_and_is_logged()
    {
        var previous = Clipboard.Current;
        Clipboard.Current = new BrokenClipboard();
        try
        {
            using var log = Overcity.Engine.Diagnostics.Log.Capture();
            Assert.Null(Clipboard.GetText());
            Clipboard.SetText("x");
            // One warning comes from the read and one from the write, as neither exception reaches
            // the caller.
            Assert.Equal(2, log.Messages(Overcity.Engine.Diagnostics.LogLevel.Warning).Count(m => m.StartsWith("[Clipboard]", StringComparison.Ordinal)));
        }
        finally { Clipboard.Current = previous; }
    }
}
