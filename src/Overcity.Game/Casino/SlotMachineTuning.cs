namespace Overcity.Game.Casino;

/// <summary>
/// The slot machine's designer values, in one place: the stake (where it starts, its bounds), the reels'
/// cell size and gap (whole numbers, so every height is exact) and the strips of symbols, five of an odd
/// length. The casino scene hands them to the machine as it builds it.
/// </summary>
public sealed record SlotMachineTuning
{
    public int StartRate { get; init; } = 100;
    public int MinRate { get; init; } = 25;
    public int MaxRate { get; init; } = 1000;
    public float CellSize { get; init; } = 88f;
    public float CellGap { get; init; } = 8f;
    public int[][] Strips { get; init; } = CasinoRules.Strips;

    /// <summary>The machine as it stands in the casino.</summary>
    public static readonly SlotMachineTuning Standard = new();
}
