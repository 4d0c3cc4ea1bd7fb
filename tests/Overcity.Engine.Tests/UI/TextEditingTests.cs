using System.Numerics;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

/// <summary>Caret and selection keys of a text field, each case a short key script on "héllo wörld".</summary>
public class TextEditingTests
{
    // Script letters: H home, E end, L left, R right, B backspace, D delete, A select all,
    // "+" before a key holds Shift and "^" holds Ctrl (e.g. "+^L" is Shift+Ctrl+Left); text after '=' is typed.
    [Theory]
    [InlineData("H D", "éllo wörld", 0)]
    [InlineData("E B B", "héllo wör", 9)]
    [InlineData("H R R +E D", "hé", 2)]
    [InlineData("E +H =x", "x", 1)]
    [InlineData("E +L +L L", "héllo wörld", 9)] // Left on a selection goes to its start
    [InlineData("H +R +R R", "héllo wörld", 2)] // Right on a selection goes to its end
    [InlineData("H R +R +R +L D", "hllo wörld", 1)] // a selection that shrank back deletes what is left of it
    [InlineData("A =Ö", "Ö", 1)]
    [InlineData("H L B", "héllo wörld", 0)] // nothing before the start
    [InlineData("E R D", "héllo wörld", 11)] // nothing after the end
    [InlineData("H R =😀 L R", "h😀éllo wörld", 3)] // the caret steps over a two-unit character whole
    [InlineData("H R =😀 B", "héllo wörld", 1)]
    [InlineData("H R =😀 L D", "héllo wörld", 1)]
    [InlineData("E ^L", "héllo wörld", 6)] // Ctrl moves by words
    [InlineData("E ^L ^L ^L", "héllo wörld", 0)]
    [InlineData("H ^R", "héllo wörld", 6)]
    [InlineData("H ^R ^R ^R", "héllo wörld", 11)]
    [InlineData("E ^B", "héllo ", 6)]
    [InlineData("E ^B ^B", "", 0)]
    [InlineData("H ^D", "wörld", 0)]
    [InlineData("E +^L D", "héllo ", 6)]
    [InlineData("H +^R +^R =x", "x", 1)]
    public void Keys_move_select_and_delete(string script, string expected, int caret)
    {
        using var f = new UiFixture();
        var field = UiBuilder.InputField(f.PixelCanvas(), "name");
        field.Value = "héllo wörld";
        f.Frame();
        field.BeginEdit();
        foreach (var step in script.Split(' '))
        {
            if (step.StartsWith('='))
            {
                f.Input.Type(step[1..]);
                f.Frame();
                continue;
            }
            f.Input.ShiftHeld = step.Contains('+');
            f.Input.ControlHeld = step.Contains('^');
            f.Key(step[^1] switch
            {
                'H' => UiKey.Home,
                'E' => UiKey.End,
                'L' => UiKey.Left,
                'R' => UiKey.Right,
                'B' => UiKey.Backspace,
                'D' => UiKey.Delete,
                'A' => UiKey.SelectAll,
                _ => throw new ArgumentException(step),
            });
            f.Input.ShiftHeld = false;
            f.Input.ControlHeld = false;
        }
        Assert.Equal(expected, field.Value);
        Assert.Equal(caret, field.CaretPosition);
        Assert.True(field.IsEditing);
    }

    [Theory]
    [InlineData(1, 0.0, 8, 8)] // one press: the caret goes where it landed
    [InlineData(2, 0.0, 6, 11)] // a quick second press selects the word under it
    [InlineData(3, 0.0, 0, 17)] // a third selects everything
    [InlineData(2, 0.6, 8, 8)] // too slow for a double press: just the caret again
    public void Quick_presses_select_a_word_then_everything(int presses, double pauseSeconds, int selStart, int selEnd)
    {
        using var f = new UiFixture();
        var canvas = f.PixelCanvas();
        var field = UiBuilder.InputField(canvas, "name");
        field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(500, 40));
        field.Value = "hello brave world";
        f.Frame();
        field.BeginEdit();
        f.Frame();
        // Inside "brave", between its 'r' and 'a' (index 8).
        float x = field.drawnStartX + f.Ui.Metrics.Measure("hello br", field.drawnFontPixels).X;
        var at = new Vector2(x, 720 - 120);
        for (int i = 0; i < presses; i++)
        {
            if (i > 0 && pauseSeconds > 0) f.Frame((int)(pauseSeconds * 60));
            f.Click(at);
        }
        Assert.Equal(selStart, field.SelectionStart);
        Assert.Equal(selEnd, field.SelectionStart + field.SelectionLength);
    }
}
