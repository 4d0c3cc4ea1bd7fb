using Overcity.Engine.Audio;
using Overcity.Game.Sounds;
using Overcity.Game.Ui.Settings;

namespace Overcity.Game.Economy;

/// <summary>The economy's few sounds: a purchase, a refusal, a reward, a level gained. Made once per process.</summary>
public static class EconomySounds
{
    private static readonly Lazy<AudioClip> coin = new(() => SoundPresets.Create(GameSounds.CoinJingle, seed: 3));
    private static readonly Lazy<AudioClip> error = new(() => SoundPresets.Create(GameSounds.Error, seed: 3));
    private static readonly Lazy<AudioClip> levelUp = new(() => SoundPresets.Create(GameSounds.LevelUp, seed: 3));

    public static void Success() => SoundPlayer.Instance?.Play(coin.Value);

    public static void Refused() => SoundPlayer.Instance?.Play(error.Value);

    public static void LevelUp() => SoundPlayer.Instance?.Play(levelUp.Value);
}
