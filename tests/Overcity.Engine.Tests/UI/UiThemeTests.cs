/*
 * Checks that UiTheme answers with the colours of the palette last passed to Use, and that a
 * rejected null leaves that palette in place. The palette is static state shared with other tests,
 * so it is saved first and restored in a finally block even when an assertion fails.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Engine.Tests.UI;

public class UiThemeTests
{
    [Fact]
    public void The_plain_palette_stands_in_until_a_game_hands_over_its_own()
    {
        var before = UiTheme.Palette;
        var mine = UiPalette.Plain with { Accent = Color.Hex("#12AB34"), Primary = new(Color.Hex("#12AB34"), Color.Hex("#000000"), Color.Hex("#FFFFFF")) };
        try
        {
            UiTheme.Use(UiPalette.Plain);
            Assert.Equal(UiPalette.Plain.Accent, UiTheme.Accent);

            UiTheme.Use(mine);
            Assert.Same(mine, UiTheme.Palette);
            Assert.Equal(Color.Hex("#12AB34"), UiTheme.Accent);
            Assert.Equal(mine.Primary, UiTheme.Primary);
            // Panel was not overridden in the with expression, so it keeps the plain value.
            Assert.Equal(UiPalette.Plain.Panel, UiTheme.Panel);
            Assert.Throws<ArgumentNullException>(() => UiTheme.Use(null!));
            Assert.Same(mine, UiTheme.Palette);
        }
        finally { UiTheme.Use(before); }
    }
}
