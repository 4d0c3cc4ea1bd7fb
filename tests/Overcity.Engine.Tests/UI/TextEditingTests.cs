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
}
