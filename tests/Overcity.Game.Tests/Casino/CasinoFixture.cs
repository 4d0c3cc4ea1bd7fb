using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Casino;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Tests.Casino;

/// <summary>
/// The casino scene in a fresh game state: a real preference store, a clock the test sets, a window
/// manager and the slot machine (on the shipped reels, or on reels the test gives). Counts every sound
/// the machine plays and every event it raises.
/// </summary>
internal sealed class CasinoFixture : IDisposable
{
    /// <summary>Reels that can each show every symbol from 1 to 7, so a test can set any centre line.</summary>
    public static readonly int[][] FullReels = [.. Enumerable.Range(0, 5).Select(_ => new[] { 1, 2, 3, 4, 5, 6, 7 })];

    public readonly GameSandbox Sandbox;
    public readonly CasinoController Machine;
    public readonly CasinoUI Panel;
    public readonly List<string> Sounds = [];
    public readonly List<string> Events = [];

    public World World => Sandbox.World;

    public CasinoFixture(int[][]? reels = null, DateTime? now = null)
    {
        UIManager.ResetForNewRun();
        Sandbox = new GameSandbox(now);
        var ui = UiSystem.For(World);
        ui.ScreenSize = new Vector2(1280, 720);
        ui.UseRenderer = false;
        UiTemplates.RegisterAll();
        CasinoSounds.RegisterAll();
        var root = new GameObject(World, "Interface");
        UiBuilder.Canvas(root, -100);
        root.AddComponent<UIManager>();
        Machine = CasinoScene.Build(World, reels is null ? SlotMachineTuning.Standard : SlotMachineTuning.Standard with { Strips = reels });
        Panel = Machine.casinoPanel!.GameObject.GetComponent<CasinoUI>()!;
        CasinoController.Played += c => Sounds.Add(c.Name);
        CasinoController.OnWonMoney += (c, s) => Events.Add($"won {c} {s}");
        CasinoController.OnLostMoney += (c, s) => Events.Add($"lost {c} {s}");
        CasinoController.StartGame += () => Events.Add("start");
        CasinoController.EndGame += () => Events.Add("end");
        Frames(1);
    }

    public void Frames(int n, double dt = GameSandbox.Frame)
    {
        for (int i = 0; i < n; i++) World.Tick(dt);
    }

    /// <summary>Opens the machine (as the door's "yes" does) and lets its reels lay themselves out.</summary>
    public void Open()
    {
        Machine.Show();
        Frames(1);
    }

    public int Gold
    {
        get => AchievementsManager.CurrentGold;
        set
        {
            AchievementsManager.RemoveGold(AchievementsManager.CurrentGold);
            AchievementsManager.AddGold(value);
        }
    }

    /// <summary>Turns each reel so that the given symbol stands on its centre line.</summary>
    public void SetCentreLine(params int[] symbols)
    {
        for (int r = 0; r < symbols.Length; r++)
        {
            var barrel = Machine.barrels[r];
            int n = barrel.barrelElements.Length;
            int k = Array.FindIndex(barrel.barrelElements, e => e.Number == symbols[r]);
            Assert.True(k >= 0, $"reel {r + 1} has no symbol {symbols[r]}");
            // Element k goes to the centre cell; the others keep their order round the strip.
            for (int i = 0; i < n; i++)
            {
                barrel.barrelElements[i].cell = ((i - k + barrel.CentreCell) % n + n) % n;
                barrel.barrelElements[i].Place();
            }
        }
    }

    public int Count(string sound) => Sounds.Count(s => s == sound);

    public void Dispose()
    {
        Sandbox.Dispose();
        UIManager.ResetForNewRun();
    }
}
