using Overcity.Engine.UI;

namespace Overcity.Game.Features;

/// <summary>
/// The free places of a level's HUD a feature may fill: below the bars (quest counters), the top middle
/// under the hints (banners), the right edge (buttons), above the weapon (consumables), the bottom middle
/// (notices) and the minimap's corner. Each is an empty, stretched element; nothing in the HUD catches the
/// pointer unless a feature adds a button.
/// </summary>
public sealed class HudSlots
{
    public required RectTransform Hud { get; init; }
    public required RectTransform BelowBars { get; init; }
    public required RectTransform TopMiddle { get; init; }
    public required RectTransform RightEdge { get; init; }
    public required RectTransform AboveWeapon { get; init; }
    public required RectTransform BottomMiddle { get; init; }
    public required RectTransform Minimap { get; init; }
}
