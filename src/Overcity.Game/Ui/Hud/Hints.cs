using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Localization;

namespace Overcity.Game.Ui.Hud;

/// <summary>A mark (on the minimap) that blinks while a hint about it is shown.</summary>
public interface IHintMark
{
    void SetBlinking(bool on);
}

/// <summary>
/// A short message that waits in one queue shared by all hints, so only one shows at a time. A hint stays
/// <see cref="delay"/> seconds, then rests 30 s before it can show again, and is queued at most
/// <see cref="countShowing"/> times. Its background and text pulse with the bar it watches.
/// </summary>
public abstract class Hint : Behaviour
{
    static Hint() => RunReset.Register<Hint>(static () => ResetQueue());

    public const float RestSeconds = 30f;

    public IHintMark[] marks = [];
    public string messageID = "";
    public float delay = 10f;
    public event Action<Hint>? OnShow;
    public event Action<Hint>? OnHide;
    public Text? text;
    public bool isBlokingShowing;
    public float blockingTime;
    public Image? imagePanel;
    public BarBlinking? barBlinking;
    public int countShowing = 1;

    public static readonly List<Hint> listHints = [];
    public static float lastTime;
    public static Hint? currentHint;

    private Action<Color>? follow;

    /// <summary>Empties the queue and forgets the hint on show (a new scene, tests).</summary>
    public static void ResetQueue()
    {
        listHints.Clear();
        currentHint = null;
        lastTime = 0f;
    }

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        imagePanel ??= Transform.Parent?.GameObject.GetComponent<Image>();
        var bar = BlinkingBar();
        if (bar is not null)
        {
            barBlinking = bar.GetComponent<BarBlinking>() ?? bar.AddComponent<BarBlinking>();
            barBlinking.OnChangeColor += follow = FollowColour;
        }
    }

    protected override void OnDestroy()
    {
        if (barBlinking.IsAlive() && follow is not null) barBlinking!.OnChangeColor -= follow;
        listHints.Remove(this);
        if (ReferenceEquals(currentHint, this)) { currentHint = null; lastTime = 0f; }
    }

    /// <summary>The bar this hint pulses with: each hint has its own, so two never fight over one bar.</summary>
    protected abstract GameObject? BlinkingBar();

    private void FollowColour(Color c)
    {
        if (imagePanel is null || !imagePanel.Enabled) return;
        imagePanel.Color = imagePanel.Color.WithAlpha(c.A);
        if (text is not null) text.Color = text.Color.WithAlpha(c.A);
    }

    public bool IsShowing => ReferenceEquals(currentHint, this);

    /// <summary>Queues the hint, if it may still be shown.</summary>
    public void Show()
    {
        if (countShowing <= 0) return;
        countShowing--;
        listHints.Add(this);
    }

    /// <summary>The close button: the hint on show goes and never comes back.</summary>
    public void OnClickBtnHideMessage()
    {
        if (!IsShowing) return;
        countShowing = 0;
        lastTime = 0f;
        Hide();
    }

    protected override void Update()
    {
        Watch();
        QueueStep(Time.DeltaTime);
    }

    /// <summary>What the hint watches each frame before the queue step.</summary>
    protected virtual void Watch() { }

    /// <summary>One frame of the shared queue as this hint sees it.</summary>
    public void QueueStep(float dt)
    {
        if (currentHint is not null && !currentHint.IsAlive()) { currentHint = null; lastTime = 0f; }
        if (isBlokingShowing)
        {
            blockingTime += dt;
            if (blockingTime >= RestSeconds)
            {
                isBlokingShowing = false;
                blockingTime = 0f;
            }
            return;
        }
        if (IsShowing)
        {
            lastTime += dt;
            if (lastTime >= delay)
            {
                lastTime = 0f;
                Hide();
            }
            return;
        }
        if (currentHint is null && listHints.Count > 0)
        {
            for (int i = 0; i < listHints.Count; i++)
            {
                var h = listHints[i];
                if (!h.IsAlive() || h.isBlokingShowing) continue;
                listHints.RemoveAt(i);
                h.Appear();
                break;
            }
        }
    }

    private void Appear()
    {
        currentHint = this;
        lastTime = 0f;
        if (imagePanel is not null) { imagePanel.Enabled = true; imagePanel.Color = imagePanel.Color.WithAlpha(1f); }
        if (text is not null)
        {
            text.Value = XLocalization.Get(messageID);
            text.Color = text.Color.WithAlpha(1f);
            text.Enabled = true;
        }
        foreach (var m in marks) m.SetBlinking(true);
        OnShow?.Invoke(this);
    }

    private void Hide()
    {
        if (text is not null) text.Enabled = false;
        OnHide?.Invoke(this);
        foreach (var m in marks) m.SetBlinking(false);
        currentHint = null;
        isBlokingShowing = true;
        blockingTime = 0f;
        if (imagePanel is not null) imagePanel.Enabled = false;
        Hidden();
    }

    protected virtual void Hidden() { }
}

/// <summary>Low health: shown when the hero's health falls to 30 % outside a quest.</summary>
public sealed class HintHealth : Hint
{
    public GameObject? goPlayer;
    public CharLife? mainPlayerCharLife;
    public bool stateShowing;
    /// <summary>Set while a quest runs (its own screens speak then).</summary>
    public bool someQuestActive;

    protected override GameObject? BlinkingBar() => World.FindObjectOfType<LifeIndicator>()?.GameObject;

    protected override void Hidden()
    {
        stateShowing = false;
        if (imagePanel is not null) imagePanel.Enabled = false;
    }

    protected override void Watch()
    {
        if (someQuestActive) return;
        if (!mainPlayerCharLife.IsAlive())
        {
            goPlayer = World.FindWithTag(CharLife.PlayerTag);
            mainPlayerCharLife = goPlayer?.GetComponent<CharLife>();
            if (mainPlayerCharLife is null) return;
        }
        if (mainPlayerCharLife!.currentHealth <= mainPlayerCharLife.maxHealth / 100f * 30f && !stateShowing)
        {
            stateShowing = true;
            Show();
        }
    }
}

/// <summary>Low stamina: shown when the hero's stamina falls to 30 % outside a quest.</summary>
public sealed class HintStamina : Hint
{
    public GameObject? goPlayer;
    public ThirdPersonCharacter? thirdPersonCharacter;
    public bool stateShowing;
    public bool someQuestActive;

    protected override GameObject? BlinkingBar() => World.FindObjectOfType<StaminaIndicator>()?.GameObject;

    protected override void Hidden() => stateShowing = false;

    protected override void Watch()
    {
        if (someQuestActive) return;
        if (!thirdPersonCharacter.IsAlive())
        {
            goPlayer = World.FindWithTag(CharLife.PlayerTag);
            thirdPersonCharacter = goPlayer?.GetComponent<ThirdPersonCharacter>();
            if (thirdPersonCharacter is null) return;
        }
        if (thirdPersonCharacter!.staminaParam <= thirdPersonCharacter.staminaMaxParam / 100f * 30f && !stateShowing)
        {
            stateShowing = true;
            Show();
        }
    }
}

/// <summary>A weapons tip after the hero beat someone who was fighting him; shown once, then it goes.</summary>
public sealed class HintWeapons : Hint
{
    public GameObject? goPlayer;
    public bool stateShowing;
    public bool someQuestActive;
    private NPCEventMaster? hub;

    protected override GameObject? BlinkingBar() => null;

    protected override void Start()
    {
        base.Start();
        Subscribe();
    }

    private void Subscribe()
    {
        var current = NPCEventMaster.Instance;
        if (current is null || ReferenceEquals(current, hub)) return;
        if (hub is not null) hub.OnNPCDied -= OnDied;
        hub = current;
        hub.OnNPCDied += OnDied;
    }

    protected override void OnDestroy()
    {
        if (hub is not null) hub.OnNPCDied -= OnDied;
        hub = null;
        base.OnDestroy();
    }

    private void OnDied(CharLife life)
    {
        if (stateShowing || someQuestActive) return;
        goPlayer ??= World.FindWithTag(CharLife.PlayerTag);
        if (goPlayer is null) return;
        if (life.GetComponent<City.People.AIChar>() is { } ai && ReferenceEquals(ai.target_for_attake, goPlayer.Transform))
        {
            stateShowing = true;
            Show();
            return;
        }
        foreach (var c in life.GameObject.Components)
            if (c is IHasAttackTarget fighter && ReferenceEquals(fighter.target_for_attake, goPlayer))
            {
                stateShowing = true;
                Show();
                return;
            }
    }

    protected override void Watch()
    {
        if (hub is null || !hub.IsAlive()) Subscribe();
        if (!someQuestActive && !goPlayer.IsAlive()) goPlayer = World.FindWithTag(CharLife.PlayerTag);
    }

    protected override void Hidden() => Destroy(this);
}
