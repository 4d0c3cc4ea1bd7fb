/*
 * Shows a score as rising text that removes itself. Build assembles the canvas and text for the
 * template and gives the component its label, Show writes the points into it, and Update moves,
 * fades and finally destroys the object. Show leaves the age alone, so a second call changes the
 * text without extending its life.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.World.HeroLab;

/// <summary>Points floating up from where a body part was hit: a world-space text that rises, fades and goes.</summary>
public sealed class FloatingScore : Behaviour
{
    public const float Lifetime = 1.4f;
    public const float RiseSpeed = 0.7f;

    private static readonly Color Gold = UiTheme.Gold;

    /// <summary>A world-space canvas with one text, half a metre tall, facing the camera.</summary>
    public static readonly Template Template = new("Score Text", Build);

    private Text? label;
    private float age;

    public Text? Label => label;

    private static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // At this scale the 400 by 70 rectangle measures 4 by 0.7 world units.
        canvas.WorldUnitsPerUnit = 0.01f;
        canvas.SortingOrder = -10;
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(400f, 70f);
        var text = UiBuilder.Label(rt, "", 50f, Gold, HorizontalAlign.Center, "Points");
        text.RectTransform.Stretch();
        text.Wrap = false;
        root.AddComponent<FloatingScore>().label = text;
    }

    public void Show(int points)
    {
        if (label is not null) label.Value = "+" + points.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, RiseSpeed * Time.DeltaTime, 0f);
        // Stays opaque for the first 60% of the lifetime, 0.84 s, then fades evenly: half at 1.12
        // s, zero at 1.4 s.
        if (label is not null) label.Alpha = MathX.Clamp01(2.5f * (1f - age / Lifetime));
        if (age >= Lifetime) Destroy(GameObject);
    }
}
