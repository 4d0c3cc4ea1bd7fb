using Overcity.Engine.Core;
using Overcity.Game.Quests.Ui;

namespace Overcity.Game.Quests.Jobs;

/// <summary>
/// A cinema's door: when the hero walks up to it (at most once every <see cref="limitTime"/> seconds,
/// and not while the offer is open) it offers him a short film that restores his health or stamina.
/// Watching it raises <see cref="OnShowCinima"/>.
/// </summary>
public sealed class CinimaTrigger : Behaviour
{
    public static List<CinimaTrigger> listCinimas = [];

    public string message = "cinema_offer";
    public event Action? OnShowCinima;
    public float limitTime = 30f;
    public float lastTime;
    public string goName = UICinimaMessage.TemplateName;
    public UICinimaMessage? m_UICinimaMessage;
    public bool restoreHealth = true;
    public bool restoreStamina = true;
    public float radius = 3f;

    private bool heroInside;

    static CinimaTrigger() => RunReset.Register<CinimaTrigger>(() => listCinimas = []);

    public int ListenerCount => OnShowCinima?.GetInvocationList().Length ?? 0;

    protected override void OnEnable()
    {
        if (!listCinimas.Contains(this)) listCinimas.Add(this);
    }

    protected override void OnDisable() => listCinimas.Remove(this);

    protected override void Update()
    {
        if (HeroWhereabouts.DrivenCar(World) is not null || HeroWhereabouts.Hero(World) is not { } hero)
        {
            heroInside = false;
            return;
        }
        var d = hero.Transform.Position - Transform.Position;
        d.Y = 0f;
        bool inside = d.Length() <= radius;
        if (inside && !heroInside) HeroEntered();
        heroInside = inside;
    }

    /// <summary>The hero stepped into the volume.</summary>
    public void HeroEntered()
    {
        float now = (float)World.Clock.Time;
        if (lastTime != 0f && now - lastTime < limitTime) return;
        lastTime = now;
        var open = World.FindObjectOfType<UICinimaMessage>();
        if (open is not null)
        {
            m_UICinimaMessage = open;
            return;
        }
        m_UICinimaMessage = UICinimaMessage.Open(goName);
        if (m_UICinimaMessage is null) return;
        m_UICinimaMessage.OnViewCinima += OnShowCinimaFromMessage;
        m_UICinimaMessage.Setup(message, restoreHealth, restoreStamina);
    }

    public void OnShowCinimaFromMessage() => OnShowCinima?.Invoke();
}

/// <summary>A quest objective: watch a film at any cinema.</summary>
public sealed class CinimaJob : Behaviour
{
    protected override void OnEnable()
    {
        foreach (var t in CinimaTrigger.listCinimas) t.OnShowCinima += OnShowCinimа;
    }

    protected override void OnDisable()
    {
        foreach (var t in CinimaTrigger.listCinimas) t.OnShowCinima -= OnShowCinimа;
    }

    // The listener's name ends in the Cyrillic "а" (U+0430), as the templates that bind it spell it.
    public void OnShowCinimа() => QuestLookup.Nearest(this)?.Completed(true);
}
