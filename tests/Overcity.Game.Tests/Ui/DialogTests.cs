/*
 * Checks the quest offer, question dialog and alert end to end: a static Show call builds the
 * window, frames are stepped by hand, and clicks or back key presses go in as scripted input. The
 * fixture has to come first in a test, because it registers the templates and the window manager
 * that Show relies on. Results are read from the window's controls, from UIManager's static stack
 * and from lists the handlers write to. Disposing the fixture also closes its log watch, so a test
 * that provokes an error must announce it.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Ui;

public class DialogTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Quest_offer_shows_only_the_buttons_it_has_handlers_for(bool accept, bool discard, bool acceptShown, bool discardShown)
    {
        using var f = new WindowFixture();
        // A null handler is what hides a button here: with accept given and discard null, the
        // accept button is active and the discard button is not.
        var d = UrbDialogWindow.Show("Title", "Descr", 120, 45, accept ? () => { } : null, discard ? () => { } : null)!;
        f.Step();
        Assert.Equal(acceptShown, d.acceptButton!.GameObject.ActiveSelf);
        Assert.Equal(discardShown, d.discardButton!.GameObject.ActiveSelf);
        Assert.Equal(("Title", "Descr", "120", "45"), (d.titleText!.Value, d.descrText!.Value, d.goldText!.Value, d.expText!.Value));
    }

    [Fact]
    public void Shown_dialog_is_the_top_window_and_its_button_calls_the_handler_then_closes()
    {
        using var f = new WindowFixture();
        var log = new List<string>();
        var d = DialogWindow.Show("Enter the casino?", () => log.Add("accept"), () => log.Add("discard"))!;
        Assert.True(UIManager.isTopWindow(d.Canvas));
        Assert.Equal("Enter the casino?", d.questionText!.Value);
        f.Step(20);
        // Click spends two frames, one for the press and one for the release, so the handler has
        // run and the stack is already empty when the checks below read them.
        f.Click(d.acceptButton!);
        Assert.Equal(["accept"], log);
        Assert.False(d.IsAlive());
        Assert.Empty(UIManager.Canvases);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Button_without_a_handler_only_closes(bool acceptButton)
    {
        using var f = new WindowFixture();
        var d = DialogWindow.Show("?", null, null)!;
        f.Step(20);
        f.Click(acceptButton ? d.acceptButton! : d.discardButton!);
        Assert.False(d.IsAlive());
    }

    [Fact]
    public void Alert_closes_with_its_button()
    {
        using var f = new WindowFixture();
        var a = AlertWindow.Show("This card is locked")!;
        Assert.Equal("This card is locked", a.alertText!.Value);
        f.Step(20);
        f.Click(a.okButton!);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Quest_offer_with_neither_handler_still_closes_with_the_back_key()
    {
        using var f = new WindowFixture();
        var d = UrbDialogWindow.Show("Title", "Descr", 1, 1, null, null)!;
        f.Step();
        f.Input.Press(UiKey.Cancel);
        // Both buttons are hidden in this case, which leaves the back key as the way out.
        f.Step(2);
        Assert.False(d.IsAlive());
    }

    [Fact]
    public void Back_key_declines_only_the_top_dialog_and_the_one_below_waits_for_the_next_press()
    {
        using var f = new WindowFixture();
        var log = new List<string>();
        var lower = DialogWindow.Show("lower", null, () => log.Add("lower"))!;
        var upper = DialogWindow.Show("upper", null, () => log.Add("upper"))!;
        f.Step();
        f.Input.Press(UiKey.Cancel);
        f.Step();
        // The closed upper dialog still counts as the top window for the rest of its frame, so the
        // lower one does not answer the same press.
        Assert.Equal(["upper"], log);
        Assert.True(lower.IsAlive());
        f.Step();
        f.Input.Press(UiKey.Cancel);
        f.Step();
        Assert.Equal(["upper", "lower"], log);
    }

    [Fact]
    public void Dialog_box_grows_with_its_text_within_the_screen()
    {
        using var f = new WindowFixture();
        float PanelHeight(AlertWindow a) => a.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.Rect.Height;
        var shortOne = AlertWindow.Show("Locked.")!;
        var longOne = AlertWindow.Show(string.Concat(Enumerable.Repeat("Open all the previous cards first. ", 12)))!;
        var huge = AlertWindow.Show(string.Concat(Enumerable.Repeat("Open all the previous cards first. ", 200)))!;
        f.Step();
        // The canvas is 576 units high for a 720 pixel screen. One short line gives a 170 unit
        // box, 420 characters must make it taller, and 7000 characters must stop at the canvas
        // height less a margin at the top and the bottom.
        Assert.Equal(170f, PanelHeight(shortOne), 1);
        Assert.InRange(PanelHeight(longOne), 200f, 480f);
        Assert.True(PanelHeight(huge) <= 576f - 2 * UiTheme.SafeMargin);
    }

    [Fact]
    public void Missing_template_gives_no_dialog_and_a_log_line()
    {
        using var f = new WindowFixture();
        // Replaces the real template with one that builds nothing. This must follow the fixture,
        // whose constructor registers the real templates.
        Templates.Register(AlertWindow.TemplateName, _ => { });
        // Declared after the fixture so that it is disposed before it, as usings unwind in reverse
        // order.
        using var expected = ErrorWatch.ExpectErrors("[AlertWindow]");
        using var log = Engine.Diagnostics.Log.Capture();
        Assert.Null(AlertWindow.Show("x"));
        Assert.True(log.Contains("AlertWindow"));
        Assert.Empty(UIManager.Canvases);
    }
}
