using Overcity.Engine.Core;

namespace Overcity.Game.Channel;

/// <summary>The first scene's starter: opens the menu scene and tells the host the game is loading.</summary>
#pragma warning disable CS8981 // the first scene's component keeps its established lower-case name
#pragma warning disable IDE1006 // names the game's stored data and callers rely on
public sealed class loading : Behaviour
#pragma warning restore IDE1006
#pragma warning restore CS8981
{
    /// <summary>Build index of the menu scene.</summary>
    public const int MenuSceneIndex = 1;

    protected override void Start()
    {
        World.Scenes.LoadScene(MenuSceneIndex);
        ClientIdeSystem.Control(ClientIde.Native, "102");
    }
}
