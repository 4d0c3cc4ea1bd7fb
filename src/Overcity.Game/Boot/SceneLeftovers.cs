namespace Overcity.Game.Boot;

/// <summary>
/// What lives for the whole run but points at a level's objects (remembered labels) lets go of them when a scene is unloaded, so restarting a level does not keep the old one.
/// </summary>
internal static class SceneLeftovers
{
    public static void Forget()
    {
        Localization.XLocalization.ForgetGoneLabels();
    }
}
