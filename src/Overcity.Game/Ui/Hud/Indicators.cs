/*
 * Drives the HUD bars by pulling values from the hero and the progression data, without being
 * notified of changes. The health and stamina indicators poll on a timer and look the hero up
 * again whenever their reference is no longer alive, while the experience bar compares values each
 * frame and repaints on a difference. BarBlinking is independent of them: it reads the FillAmount
 * of its image, whoever wrote it, and changes only the colour.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Game.Ui.Hud;

/// <summary>The hero's health bar: refreshed ten times a second.</summary>
public sealed class LifeIndicator : Behaviour
{
    public CharLife? cl;
    public Image? rt;

    protected override void Awake() => rt ??= GetComponent<Image>();

    protected override void Start() => InvokeRepeating(Refresh, 0f, 0.1f);

    public void Refresh()
    {
        // Also covers the first call, when cl is still null. If no hero is found, the bar keeps
        // its last fill and the next tick tries again.
        if (!cl.IsAlive())
        {
            cl = HeroLookup.Life(World);
            if (cl is null) return;
        }
        // The hero's parameters take precedence over the life component's own maximum, so an
        // upgraded max_health counts at once: 1.5 gives a maximum of 150.
        float max = CharParameters.inst is { } p ? p.max_health * 100f : cl!.maxHealth;
        if (rt is not null) rt.FillAmount = HeroLookup.Share(cl!.currentHealth, max);
    }
}

/// <summary>The hero's stamina bar: refreshed ten times a second.</summary>
public sealed class StaminaIndicator : Behaviour
{
    public ThirdPersonCharacter? cl;
    public Image? rt;

    protected override void Awake() => rt ??= GetComponent<Image>();

    protected override void Start() => InvokeRepeating(Refresh, 0f, 0.1f);

    public void Refresh()
    {
        if (!cl.IsAlive())
        {
            cl = HeroLookup.Character(World);
            if (cl is null) return;
        }
        if (rt is not null) rt.FillAmount = HeroLookup.Share(cl!.staminaParam, cl.staminaMaxParam);
    }
}

/// <summary>
/// The share of the current level's experience already earned. At the top level the span is zero and
/// the bar shows full. Refreshed when shown and whenever the experience changes.
/// </summary>
public sealed class ImageCurExp : Behaviour
{
    private Image? image;
    private int shownXp = -1;
    private int shownLevel = -1;

    protected override void Awake() => image = GetComponent<Image>();

    /// <summary>
    /// Forced, so the fill is written even when experience and level equal the remembered pair.
    /// </summary>
    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    private void Refresh(bool force)
    {
        int xp = AchievementsManager.CurrentXP, level = AchievementsManager.CurrentLvl;
        if (!force && xp == shownXp && level == shownLevel) return;
        shownXp = xp;
        shownLevel = level;
        if (image is not null) image.FillAmount = Fill(xp, level);
    }

    /// <summary>
    /// With thresholds of 1000 and 2000 and 1250 experience, the result is 250 / 1000 = 0.25. Only
    /// the upper end of the index is capped, so level must not be negative.
    /// </summary>
    public static float Fill(int xp, int level)
    {
        var table = AchievementsManager.PlayerLevels;
        int floor = table[Math.Min(level, AchievementsManager.TopLevel)];
        int next = table[Math.Min(level + 1, AchievementsManager.TopLevel)];
        // At the top level both indexes land on the same entry, and returning here avoids a
        // division by zero.
        if (next <= floor) return 1f;
        return Math.Clamp((float)(xp - floor) / (next - floor), 0f, 1f);
    }
}

/// <summary>Makes a nearly empty bar pulse between about 0.4 and 1 alpha.</summary>
public sealed class BarBlinking : Behaviour
{
    public const float LowShare = 0.3f;

    public event Action<Color>? OnChangeColor;
    public float speedBlinking = 10f;
    /// <summary>
    /// True while alpha rises towards 1, false while it falls towards 0.4.
    /// </summary>
    public bool directionAlphaLerping = true;
    public Image? m_image;
    /// <summary>
    /// The pulse's working colour, read from the image once in Awake. Step writes it back whole, so
    /// a colour set on the image elsewhere is lost at the next pulse step.
    /// </summary>
    public Color changeColor;

    protected override void Awake()
    {
        m_image ??= GetComponent<Image>();
        if (m_image is not null) changeColor = m_image.Color;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the pulse (also called by tests with a frame time of their own).</summary>
    public void Step(float dt)
    {
        if (m_image is null) return;
        if (m_image.FillAmount <= LowShare)
        {
            if (directionAlphaLerping)
            {
                changeColor = changeColor.WithAlpha(MathX.Lerp(changeColor.A, 1f, dt * speedBlinking));
                m_image.Color = changeColor;
                OnChangeColor?.Invoke(changeColor);
                // Each step covers only a fraction of the remaining distance, so alpha creeps up
                // on its target; turning at 0.95 and 0.45 keeps the pulse from stalling there.
                if (changeColor.A >= 0.95f) directionAlphaLerping = false;
            }
            else
            {
                // At a frame time of 0.02 and speed 10 the fraction is 0.2, so alpha falls from 1
                // to 0.88 in the first step.
                changeColor = changeColor.WithAlpha(MathX.Lerp(changeColor.A, 0.4f, dt * speedBlinking));
                m_image.Color = changeColor;
                if (changeColor.A <= 0.45f) directionAlphaLerping = true;
                OnChangeColor?.Invoke(changeColor);
            }
        }
        else if (changeColor.A != 1f)
        {
            // Setting exactly 1 makes the comparison above fail next frame, so a recovered bar is
            // restored and announced once. The direction is reset for the next pulse.
            changeColor = changeColor.WithAlpha(1f);
            directionAlphaLerping = true;
            m_image.Color = changeColor;
            OnChangeColor?.Invoke(changeColor);
        }
    }
}
