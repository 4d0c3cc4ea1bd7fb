namespace Overcity.Game.Progression;

/// <summary>Coefficients of the level curve; only the five level ones shape the table.</summary>
public sealed class PlayerLevelsInfo
{
    public int levelAMod = 100;
    public int levelBMod = 500;
    public int levelCMod = 0;
    public int levelZMod = 0;
    public int levelPow = 2;
    public int goldAMod = 10;
    public int goldBMod = 50;
    public int goldCMod = 0;
    public int goldZMod = 0;
    public int goldPow = 2;
    public int levelExpA = 0;
}
