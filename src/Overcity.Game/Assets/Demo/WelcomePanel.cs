/*
 * Lays out and paints a greeting panel from scratch in each LateUpdate, keeping nothing between
 * frames, so a window resize takes effect at the next draw. Sizes are derived from the screen
 * height first, then the texts are measured to fix the panel's width, and only then is anything
 * drawn. The background comes first and the text over it, with y as a cursor moving down the
 * panel.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;

using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Assets;

/// <summary>The welcome panel: one greeting per language, drawn on the frame's 2D canvas.</summary>
public sealed class WelcomePanel : Behaviour
{
    /// <summary>Language code and greeting, in the order the game lists its languages.</summary>
    public static readonly (string Code, string Text)[] Greetings =
    [
        ("EN", "Welcome to Overcity. The streets are yours."),
        ("RU", "Добро пожаловать в Оверсити. Улицы ждут тебя."),
        ("ES", "Bienvenido a Overcity. Las calles son tuyas."),
        ("ZH", "欢迎来到超城。这里的街道属于你。"),
        ("DE", "Willkommen in Overcity. Die Straßen gehören dir."),
        ("FR", "Bienvenue à Overcity. Les rues sont à toi."),
        ("PT", "Bem-vindo a Overcity. As ruas são suas."),
        ("IT", "Benvenuto a Overcity. Le strade sono tue."),
        ("JA", "オーバーシティへようこそ。街はきみのものだ。"),
    ];

    public const string Title = "OVERCITY";
    public const string Subtitle = "Late afternoon, downtown";

    private static readonly Color TagFill = Color.Hex("#2A3850");

    protected override void LateUpdate()
    {
        var render = RenderSystem.Of(World);
        var canvas = render.Canvas;
        var metrics = render.TextMetrics;
        // Sizes come from a 1920×1080 layout (body 24, small 18, heading 36), never below 16 px.
        float scale = Screen.Height / 1080f;
        // At a screen height of 720 the scale is 2/3: body comes to exactly 16 and heading to 24,
        // while small would be 12 and is held at 16.
        float body = MathF.Max(16f, 24f * scale);
        float heading = MathF.Max(24f, 36f * scale);
        float small = MathF.Max(16f, 18f * scale);
        float pad = MathF.Round(28f * scale);
        float gap = MathF.Round(body * 0.62f);
        float tagWidth = MathF.Round(small * 2.4f);

        float widest = 0;
        foreach (var (_, text) in Greetings) widest = MathF.Max(widest, metrics.Measure(text, body).X);
        // Greetings share their row with the tag column, so its width is added before comparing
        // with the title, which starts at the left edge.
        widest = MathF.Max(widest + tagWidth + gap, metrics.Measure(Title, heading).X);

        float width = MathF.Round(widest + pad * 2);
        // The last row needs no gap below it, hence the final subtraction; at 1080 this gives 56 +
        // 36 + 18 + 24 + 9 * 39 - 15 = 470.
        float height = MathF.Round(pad * 2 + heading + small + gap * 1.6f + Greetings.Length * (body + gap) - gap);
        var panel = new RectF(MathF.Round(48f * scale), MathF.Round(48f * scale), width, height);

        canvas.FillRoundedRect(panel, 14f * scale + 2f, GameTheme.Panel);
        canvas.RoundedRectOutline(panel, 14f * scale + 2f, 1f, GameTheme.Border);

        float x = panel.X + pad, y = panel.Y + pad;
        canvas.Text(Title, new Vector2(x, y), heading, GameTheme.TextPrimary);
        canvas.FillRoundedRect(new RectF(x, y + heading + 4f * scale, 56f * scale, 4f * scale), 2f * scale, GameTheme.Orange);
        y += heading + small * 0.6f + 4f * scale;
        canvas.Text(Subtitle, new Vector2(x, y), small, GameTheme.TextSecondary);
        y += small + gap * 1.6f;

        foreach (var (code, text) in Greetings)
        {
            // Centres the tag on the text row; when it is taller than body, the offset turns
            // negative and it reaches into the gaps.
            var tag = new RectF(x, y + (body - small * 1.3f) * 0.5f, tagWidth - 6f * scale, small * 1.3f);
            canvas.FillRoundedRect(tag, tag.Height * 0.3f, TagFill);
            var codeSize = metrics.Measure(code, small);
            canvas.Text(code, new Vector2(tag.X + (tag.Width - codeSize.X) * 0.5f, tag.Y + (tag.Height - small) * 0.5f), small, GameTheme.TextSecondary);
            canvas.Text(text, new Vector2(x + tagWidth + gap * 0.5f, y), body, GameTheme.TextPrimary);
            // Must match the row step in the height sum above.
            y += body + gap;
        }
    }
}
