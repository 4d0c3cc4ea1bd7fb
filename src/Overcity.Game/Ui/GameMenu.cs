using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Ui;

/// <summary>
/// The in-game menu's end of play: the hero's death (or a finished level) ends the run once, and a
/// granted continue is announced through <see cref="OnReplaySuccess"/>. The result panel and the
/// continue video sit on top of this.
/// </summary>
public sealed class GameMenu : Behaviour
{
    public delegate void ReplaySuccessDelegate();

    public int gold;
    public int xp;
    public int progress = -1;
    public bool won;

    /// <summary>True from the end of play until a continue is granted.</summary>
    public bool ended;

    public static event ReplaySuccessDelegate? OnReplaySuccess;

    /// <summary>Raised once per end of play, after the result is stored.</summary>
    public event Action? Ended;

    private static GameMenu? cached;

    public static GameMenu? Instance
    {
        get
        {
            if (cached is not null && cached.IsAlive() && cached.World == World.Current) return cached;
            cached = World.HasCurrent ? GameObject.FindObjectOfType<GameMenu>() : null;
            return cached;
        }
    }

    public int Gold => gold;
    public int XP => xp;
    public int Progress => progress;
    public bool Won => won;

    protected override void Awake()
    {
        // A hub left from an earlier world (a finished run, a test) is not this world's.
        if (cached is null || !cached.IsAlive() || cached.World != World) cached = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(cached, this)) cached = null;
    }

    /// <summary>Ends play with a result; a second end while the first is shown is ignored.</summary>
    public void OnEnd(bool won, int goldAward, int xpAward, int progress)
    {
        if (ended) return;
        ended = true;
        gold = goldAward;
        xp = xpAward;
        this.won = won;
        this.progress = progress;
        Log.Info(won ? "[GameMenu] Play ended: won." : "[GameMenu] Play ended: the hero is dead.");
        Ended?.Invoke();
    }

    /// <summary>Grants a continue after a lost run: play goes on and listeners revive the hero.</summary>
    public void GrantContinue()
    {
        if (!ended) return;
        ended = false;
        Log.Info("[GameMenu] A continue was granted.");
        OnReplaySuccess?.Invoke();
    }
}
