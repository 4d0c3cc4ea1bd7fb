using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Hero;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// Developer panel in the top-left corner (the scene adds it only with --dev): smoothed frame time and the
/// hero's stamina, health, ground contact, limp state, flight and speed. The numbers are refreshed a few
/// times a second, so reading them costs nothing noticeable.
/// </summary>
public sealed class HeroDevOverlay : Behaviour
{
    public enum Row { Frame, Stamina, Health, Grounded, Ragdoll, Flying, Speed }

    public const float RefreshInterval = 0.2f;
    /// <summary>Weight of each new frame in the smoothed frame time.</summary>
    public const float FrameSmoothing = 0.1f;

    private static readonly string[] Names = ["Frame", "Stamina", "Health", "Grounded", "Ragdoll", "Flying", "Speed"];
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly Text[] values = new Text[Names.Length];
    private ThirdPersonCharacter? hero;
    private CharLife? life;
    private float frameMs = -1f;
    private float untilRefresh;

    /// <summary>Frame time in milliseconds, smoothed over the last frames.</summary>
    public float SmoothedFrameMs => frameMs;

    /// <summary>The text shown in one row.</summary>
    public string ValueOf(Row row) => values[(int)row]?.Value ?? "";

    protected override void Awake()
    {
        var canvas = UiBuilder.Canvas(GameObject, sortingOrder: -5);
        var root = canvas.RectTransform;
        float line = UiTheme.FontBody * 1.45f;
        float pad = UiTheme.PaddingSmall + 4f;
        var panel = UiBuilder.Panel(root, "Hero Stats");
        // Under the HUD's bars (96 high in the same corner), so neither is drawn over the other.
        panel.Place(new Vector2(0f, 1f), new Vector2(UiTheme.SafeMargin, -UiTheme.SafeMargin - 96f - UiTheme.PaddingSmall), new Vector2(250f, pad * 2f + line * Names.Length));
        panel.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        for (int i = 0; i < Names.Length; i++)
        {
            float y = -pad - i * line;
            var name = UiBuilder.Label(panel, Names[i], UiTheme.FontBody, UiTheme.TextSecondary, HorizontalAlign.Left, Names[i] + " Name");
            name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(pad, y), new Vector2(100f, line));
            var value = UiBuilder.Label(panel, "–", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Right, Names[i] + " Value");
            value.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-pad, y), new Vector2(140f, line));
            value.Wrap = false;
            values[i] = value;
        }
        values[(int)Row.Stamina].Color = GameTheme.Green;
        values[(int)Row.Health].Color = GameTheme.Red;
    }

    protected override void LateUpdate()
    {
        float ms = Time.UnscaledDeltaTime * 1000f;
        frameMs = frameMs < 0f ? ms : frameMs + (ms - frameMs) * FrameSmoothing;
        untilRefresh -= Time.UnscaledDeltaTime;
        if (untilRefresh > 0f) return;
        untilRefresh = RefreshInterval;
        Refresh();
    }

    private void Refresh()
    {
        if (hero is null || !hero.IsAlive())
        {
            hero = LabHero.Find(World);
            life = hero?.GetComponent<CharLife>();
        }
        Set(Row.Frame, frameMs.ToString("0.0", Inv) + " ms");
        if (hero is null)
        {
            for (int i = 1; i < values.Length; i++) values[i].Value = "–";
            return;
        }
        Set(Row.Stamina, hero.staminaParam.ToString("0.00", Inv) + " / " + hero.staminaMaxParam.ToString("0.00", Inv));
        Set(Row.Health, life is null ? "–" : MathF.Ceiling(life.currentHealth).ToString("0", Inv) + " / " + life.maxHealth.ToString("0", Inv));
        YesNo(Row.Grounded, hero.m_IsGrounded);
        Set(Row.Ragdoll, hero.m_ragdolThis?.state switch
        {
            RagdollHelper.RagdollState.ragdolled => "limp",
            RagdollHelper.RagdollState.blendToAnim => "getting up",
            RagdollHelper.RagdollState.animated => "animated",
            _ => "–",
        });
        YesNo(Row.Flying, hero.IsFlying);
        Set(Row.Speed, hero.velocity.Length().ToString("0.0", Inv) + " m/s");
    }

    private void Set(Row row, string text) => values[(int)row].Value = text;

    private void YesNo(Row row, bool yes)
    {
        var v = values[(int)row];
        v.Value = yes ? "yes" : "no";
        v.Color = yes ? GameTheme.Green : UiTheme.TextPrimary;
    }
}
