using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Game.Ui;

/// <summary>The back key (Escape, or B on a gamepad) as windows see it.</summary>
public static class BackKey
{
    /// <summary>Went down this frame and no control (an open list, a text being edited) used it.</summary>
    public static bool WentDown => World.HasCurrent && (World.Current.GetSystem<UiSystem>()?.BackPressed ?? false);
}
