using Overcity.Engine.Core;
using Overcity.Game.Ui;

namespace Overcity.Game.Assets.UiLab;

/// <summary>
/// The interface gallery: every widget, the dialogs, the notifications and a stack of windows, in any of
/// the nine languages. A tool for building and checking screens, reachable with <c>--scene UiLab</c>.
/// </summary>
public static class UiLabScene
{
    public const string Name = "UiLab";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    private static void Build(Scene scene)
    {
        UiTemplates.RegisterAll();
        var root = new GameObject("UiLab");
        root.AddComponent<UiLabGallery>();
    }
}
