using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Localization;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Menus;

/// <summary>The pieces the menus are built from: full-screen layers, titled panels, columns of localised buttons.</summary>
public static class MenuKit
{
    /// <summary>A full-screen layer under <paramref name="parent"/>, optionally dimming what is behind.</summary>
    public static RectTransform Layer(RectTransform parent, string name, bool dim)
    {
        var rt = UiBuilder.Element(name, parent);
        rt.Stretch();
        if (dim) UiBuilder.Backdrop(rt);
        return rt;
    }

    /// <summary>A flat navy panel centred in its parent with a localised heading at the top.</summary>
    public static RectTransform TitledPanel(RectTransform parent, string titleKey, Vector2 size, Color? titleColor = null, Vector2? offset = null)
    {
        var panel = UiBuilder.Panel(parent, "Panel", UiTheme.PanelSolid);
        panel.Place(new Vector2(0.5f, 0.5f), offset ?? Vector2.Zero, size);
        panel.GetComponent<Image>()!.OutlineColor = UiTheme.BorderBright;
        var accent = UiBuilder.Panel(panel, "Accent", titleColor ?? GameTheme.Orange);
        accent.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(56f, 4f));
        var title = Label(panel, titleKey, UiTheme.FontHeading, titleColor ?? UiTheme.TextPrimary, HorizontalAlign.Center, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(size.X - 2 * UiTheme.Padding, UiTheme.FontHeading * 1.5f));
        title.Wrap = false;
        return panel;
    }

    /// <summary>A label that shows the text of <paramref name="key"/> in the player's language.</summary>
    public static Text Label(RectTransform parent, string key, float size, Color color, HorizontalAlign align, string name)
    {
        var t = UiBuilder.Label(parent, "", size, color, align, name);
        XLocalize.Attach(t, key);
        return t;
    }

    /// <summary>A button with a localised caption.</summary>
    public static Button Button(RectTransform parent, string key, Action onClick, UiTheme.ButtonStyle style, VectorIcon icon = default, string? name = null)
    {
        var rt = UiBuilder.Button(parent, "", onClick, style, icon, name ?? key);
        XLocalize.Attach(rt.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, key);
        return rt.GetComponent<Button>()!;
    }

    /// <summary>A column of equal buttons, top-down, anchored to the top of its parent.</summary>
    public static RectTransform Column(RectTransform parent, string name, float width, float top, float spacing = 12f)
    {
        var col = UiBuilder.Element(name, parent);
        col.AnchorMin = new Vector2(0.5f, 0f);
        col.AnchorMax = new Vector2(0.5f, 1f);
        col.Pivot = new Vector2(0.5f, 1f);
        col.SizeDelta = new Vector2(width, -top - UiTheme.Padding);
        col.AnchoredPosition = new Vector2(0f, -top);
        var layout = col.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Alignment = LayoutAlign.Start;
        return col;
    }

    /// <summary>A button sized for a column.</summary>
    public static Button ColumnButton(RectTransform column, string key, Action onClick, UiTheme.ButtonStyle style, VectorIcon icon = default, float height = UiTheme.ButtonHeight + 6f)
    {
        var b = Button(column, key, onClick, style, icon);
        var le = b.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        return b;
    }

    /// <summary>A small chip with an icon and a number (rewards, money).</summary>
    public static Text Chip(RectTransform parent, VectorIcon icon, Color color, string name, float width = 150f)
    {
        var chip = UiBuilder.Panel(parent, name, UiTheme.PanelInset);
        chip.GameObject.AddComponent<LayoutElement>().PreferredWidth = width;
        chip.SizeDelta = new Vector2(width, 40f);
        chip.GetComponent<Image>()!.RaycastTarget = false;
        var img = UiBuilder.Icon(chip, icon, 26);
        img.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(26, 26));
        var text = UiBuilder.Label(chip, "0", UiTheme.FontHeading, color, HorizontalAlign.Left, name + "Text");
        text.RectTransform.Stretch(44, 0, 8, 0);
        text.Wrap = false;
        return text;
    }
}
