/*
 * Shows a score as two copies of one text, points and shadow, on a canvas that removes itself.
 * Build makes the canvas and hands both labels to the component, but leaves them empty. A spawner
 * therefore has to place the object first and then call Show, which fills in the text and shifts
 * it from where it stands. From then on Update raises, fades and finally destroys it.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>Points floating up from where a body part was hit: a world-space text that rises, fades and goes.</summary>
public sealed class FloatingScore : Behaviour
{
    public const float Lifetime = 1.8f;
    public const float RiseSpeed = 0.7f;

    private static readonly Color Gold = GameTheme.Gold;
    private static readonly Color Shade = UiTheme.PanelSolid.WithAlpha(0.8f);
    /// <summary>Points that come together are spread sideways, so they do not print over each other.</summary>
    public const float SideSpread = 0.45f;

    /// <summary>A world-space canvas with one text, 0.6 m tall, facing the camera, over a dark shadow.</summary>
    public static readonly Template Template = new("Score Text", Build);

    /// <summary>
    /// Set only by Build; a component added without the template has no labels, hence the null
    /// checks.
    /// </summary>
    private Text? label;
    private Text? shadow;
    private float age;

    public Text? Label => label;

    private static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // One canvas unit is a centimetre: the 60-unit font gives 0.6 m, the 400 by 80 rectangle 4
        // by 0.8 m.
        canvas.WorldUnitsPerUnit = 0.01f;
        canvas.SortingOrder = -10;
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(400f, 80f);
        var shadow = UiBuilder.Label(rt, "", 60f, Shade, HorizontalAlign.Center, "Shadow");
        // Mirrored insets here and on the points keep both rectangles equal in size but offset
        // from each other.
        shadow.RectTransform.Stretch(4f, 0f, 0f, 4f);
        shadow.Wrap = false;
        var text = UiBuilder.Label(rt, "", 60f, Gold, HorizontalAlign.Center, "Points");
        text.RectTransform.Stretch(0f, 4f, 4f, 0f);
        text.Wrap = false;
        var score = root.AddComponent<FloatingScore>();
        score.label = text;
        score.shadow = shadow;
    }

    public void Show(int points)
    {
        string value = "+" + points.ToString(CultureInfo.InvariantCulture);
        if (label is not null) label.Value = value;
        if (shadow is not null) shadow.Value = value;
        var rng = World.Random.Cosmetic;
        // The spread is relative and along world X, so a second call would shift the text again.
        Transform.Position += new Vector3(rng.Range(-SideSpread, SideSpread), rng.Range(0f, 0.3f), 0f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, RiseSpeed * Time.DeltaTime, 0f);
        // Stays at full opacity for the first 60% of the lifetime (1.08 s), then falls evenly: 0.5
        // at 1.44 s, 0 at 1.8 s, when the object goes.
        float alpha = MathX.Clamp01(2.5f * (1f - age / Lifetime));
        if (label is not null) label.Alpha = alpha;
        if (shadow is not null) shadow.Alpha = alpha * 0.8f;
        if (age >= Lifetime) Destroy(GameObject);
    }
}
