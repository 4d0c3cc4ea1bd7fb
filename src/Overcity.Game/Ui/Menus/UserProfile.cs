using Overcity.Engine.Core;
namespace Overcity.Game.Ui.Menus;

/// <summary>What the player did in this run of the application (not saved).</summary>
public static class UserProfile
{
    static UserProfile() => RunReset.Register(nameof(UserProfile), static () => rewardedVideoShowed = false);

    /// <summary>True once a continue break was watched in this run.</summary>
    public static bool rewardedVideoShowed;

    public static bool RewardedVideoShowed
    {
        get => rewardedVideoShowed;
        set => rewardedVideoShowed = value;
    }
}
