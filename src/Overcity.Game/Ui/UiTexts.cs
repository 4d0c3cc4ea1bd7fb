namespace Overcity.Game.Ui;

/// <summary>The one place the window code asks for player-facing texts by key.</summary>
internal static class UiTexts
{
    public static string Get(string key) => key;
}
