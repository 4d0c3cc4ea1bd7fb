/*
 * Assembles widgets from plain elements. Element creates a GameObject with a RectTransform under a
 * parent, and the other builders add images, labels and child elements to it, take colours and
 * sizes from UiTheme, and then attach the control that drives them. The interactive builders share
 * an order: create the visual parts, hand them to the control, set the initial value without
 * notifying, and only then add the caller's handler, so building a screen doesn't trigger its own
 * callbacks. Decorative children turn RaycastTarget off so that pointer hits land on the element
 * that carries the control.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// Builds themed widgets in code, so every screen looks the same with little effort. Each method returns
/// the new element's rectangle, centred in its parent at a sensible size; place it afterwards.
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen canvas scaled from the 1024×576 reference (576×1024 on portrait screens).</summary>
    public static Canvas Canvas(GameObject root, int sortingOrder = 0)
    {
        // Components already on the root are reused, so a second call on the same root only
        // stretches it again and updates the sorting order.
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.Stretch();
        var canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (root.GetComponent<CanvasScaler>() is null) root.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>
    /// The base of the widgets here. The new object joins its parent's world; without a parent it
    /// goes into World.Current and stays unparented, so set the right current world before building
    /// a root.
    /// </summary>
    public static RectTransform Element(string name, RectTransform? parent)
    {
        var world = parent?.World ?? World.Current;
        var go = new GameObject(world, name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A rounded navy panel with a lighter border.</summary>
    public static RectTransform Panel(RectTransform parent, string name = "Panel", Color? color = null)
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(320, 200);
        var img = rt.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = UiTheme.Radius;
        img.Color = color ?? UiTheme.Panel;
        img.OutlineColor = UiTheme.Border;
        return rt;
    }

    /// <summary>A full-screen dimming layer that also swallows clicks meant for what is behind.</summary>
    public static RectTransform Backdrop(RectTransform parent)
    {
        var rt = Element("Backdrop", parent);
        rt.Stretch();
        // The Image keeps its default RaycastTarget, unlike the decorative images here; turning it
        // off would let clicks through to what lies behind.
        rt.GameObject.AddComponent<Image>().Color = UiTheme.Backdrop;
        return rt;
    }

    public static Text Label(RectTransform parent, string text, float? size = null, Color? color = null,
        HorizontalAlign align = HorizontalAlign.Left, string name = "Label")
    {
        var rt = Element(name, parent);
        // The line box is 1.6 times the font size, so text of size 20 gets a height of 32. The
        // width of 300 is only a start; the composite widgets stretch their labels instead.
        rt.SizeDelta = new Vector2(300, (size ?? UiTheme.FontBody) * 1.6f);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size ?? UiTheme.FontBody;
        t.Color = color ?? UiTheme.TextPrimary;
        t.Alignment = align;
        return t;
    }

    public static Image Icon(RectTransform parent, VectorIcon icon, float size = UiTheme.IconSize, string name = "Icon")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(size, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.Icon;
        img.Icon = icon;
        // Lets the pointer reach the button or box that the icon sits on.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A button with a label (and an optional icon before it).</summary>
    public static RectTransform Button(RectTransform parent, string label, Action? onClick, UiTheme.ButtonStyle? style = null,
        VectorIcon icon = default, string name = "Button")
    {
        // A missing style falls back to the theme's secondary one, read at the time of the call.
        // The colours are copied into the images, so a later theme change does not recolour this
        // button.
        var s = style ?? UiTheme.Secondary;
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(UiTheme.ButtonMinWidth + 40, UiTheme.ButtonHeight);
        var body = rt.GameObject.AddComponent<Image>();
        body.Shape = ImageShape.RoundedRectangle;
        body.CornerRadius = UiTheme.RadiusSmall + 1;
        body.Color = s.Body;
        body.OutlineColor = s.Border;
        var button = rt.GameObject.AddComponent<Button>();
        // Body, icon and label are all registered as tint targets, so the whole button changes
        // with its state and not just its background.
        button.TintTargets.Add(body);
        if (onClick is not null) button.OnClick.Add(onClick);

        // Running left edge for the contents. Were the small padding 8 and the button height 40,
        // the icon would start at 12 and be 24 wide, and the label would start at 40.
        float left = UiTheme.PaddingSmall + 4;
        if (icon != VectorIcon.None)
        {
            var ic = Icon(rt, icon, UiTheme.ButtonHeight * 0.6f);
            ic.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(UiTheme.ButtonHeight * 0.6f, UiTheme.ButtonHeight * 0.6f));
            button.TintTargets.Add(ic);
            left += UiTheme.ButtonHeight * 0.6f + 4;
        }
        var text = Label(rt, label, UiTheme.FontBody, s.Label, HorizontalAlign.Center, "Text");
        // Without an icon both sides get the same padding, which centres the label in the button.
        // With one, the label is centred in the space that remains to the right of the icon.
        text.RectTransform.Stretch(icon == VectorIcon.None ? UiTheme.PaddingSmall : left, 2, UiTheme.PaddingSmall, 2);
        text.Wrap = false;
        button.TintTargets.Add(text);
        return rt;
    }

    /// <summary>A square button showing only an icon.</summary>
    public static RectTransform IconButton(RectTransform parent, VectorIcon icon, Action? onClick, string name = "IconButton")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(UiTheme.ButtonHeight, UiTheme.ButtonHeight);
        var body = rt.GameObject.AddComponent<Image>();
        body.Shape = ImageShape.RoundedRectangle;
        body.CornerRadius = UiTheme.RadiusSmall + 1;
        body.Color = UiTheme.PanelRaised;
        body.OutlineColor = UiTheme.BorderBright;
        var button = rt.GameObject.AddComponent<Button>();
        button.TintTargets.Add(body);
        if (onClick is not null) button.OnClick.Add(onClick);
        // Needs no placing, since a new element starts centred in its parent.
        var ic = Icon(rt, icon, UiTheme.ButtonHeight * 0.62f);
        button.TintTargets.Add(ic);
        return rt;
    }

    /// <summary>A sliding on/off switch.</summary>
    public static Toggle Switch(RectTransform parent, bool isOn, Action<bool>? onChange, string name = "Toggle")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(52, 28);
        var track = rt.GameObject.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        // Half the height of 28, which turns the ends of the track into half circles; change both
        // together.
        track.CornerRadius = 14;
        track.Color = UiTheme.PanelInset;
        track.OutlineColor = UiTheme.BorderBright;
        // A second layer over the whole track in the accent colour. It serves as the toggle's
        // Checkmark, so switching on colours the track instead of showing a tick.
        var on = Element("On", rt);
        on.Stretch();
        var onImg = on.GameObject.AddComponent<Image>();
        onImg.Shape = ImageShape.RoundedRectangle;
        onImg.CornerRadius = 14;
        onImg.Color = UiTheme.Accent;
        onImg.RaycastTarget = false;
        // The knob slides from end to end of the track, 3 units inside its rim on either side.
        var knobArea = Element("Knob Area", rt);
        // The area is 52 - 6 = 46 wide and the knob 22, which leaves 24 units of travel. The
        // knob's size also leaves 3 units above and below it in the height of 28.
        knobArea.Stretch(3, 0, 3, 0);
        var knob = Element("Knob", knobArea);
        knob.SizeDelta = new Vector2(22, 22);
        var knobImg = knob.GameObject.AddComponent<Image>();
        knobImg.Shape = ImageShape.Circle;
        knobImg.Color = UiTheme.TextPrimary;
        knobImg.RaycastTarget = false;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = onImg;
        toggle.Knob = knob;
        toggle.TintTargets.Add(track);
        toggle.TintTargets.Add(onImg);
        // Comes after Checkmark and Knob are assigned, so the first state has parts to show itself
        // on, and before the handler is added.
        toggle.SetWithoutNotify(isOn);
        if (onChange is not null) toggle.OnValueChanged.Add(onChange);
        return toggle;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle CheckBox(RectTransform parent, string label, bool isOn, Action<bool>? onChange, string name = "CheckBox")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(220, 28);
        // An invisible image over the whole row gives the pointer something to hit, so the label
        // and the gap beside the box also work the toggle.
        rt.GameObject.AddComponent<Image>().Color = Color.Clear;
        var box = Element("Box", rt);
        box.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(24, 24));
        var boxImg = box.GameObject.AddComponent<Image>();
        boxImg.Shape = ImageShape.RoundedRectangle;
        boxImg.CornerRadius = 4;
        boxImg.Color = UiTheme.PanelInset;
        boxImg.OutlineColor = UiTheme.BorderBright;
        var check = Icon(box, VectorIcons.Check, 20, "Check");
        check.Color = UiTheme.Accent;
        var text = Label(rt, label, UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Text");
        // Starts the label after the box of 24 and a gap of 8.
        text.RectTransform.Stretch(32, 0, 0, 0);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.TintTargets.Add(boxImg);
        toggle.SetWithoutNotify(isOn);
        if (onChange is not null) toggle.OnValueChanged.Add(onChange);
        return toggle;
    }

    public static Slider Slider(RectTransform parent, float min, float max, float value, Action<float>? onChange, string name = "Slider")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(240, 28);
        // The invisible image makes the full height of 28 react to the pointer, although the
        // visible track is only 8 thick.
        rt.GameObject.AddComponent<Image>().Color = Color.Clear;
        var track = Element("Track", rt);
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        // With the anchors at both ends of the parent, the width is relative to it: -12 leaves 6
        // units free on either side, so the track is 228 wide at the default 240.
        track.SizeDelta = new Vector2(-12, 8);
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Shape = ImageShape.RoundedRectangle;
        trackImg.CornerRadius = 4;
        trackImg.Color = UiTheme.PanelInset;
        trackImg.OutlineColor = UiTheme.Border;
        trackImg.RaycastTarget = false;
        var fill = Element("Fill", track);
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Shape = ImageShape.RoundedRectangle;
        fillImg.CornerRadius = 4;
        fillImg.Color = UiTheme.Accent;
        fillImg.RaycastTarget = false;
        fill.SizeDelta = Vector2.Zero;
        // Fill and handle are both children of the track, so their positions are measured along
        // the track and not along the wider control.
        var handle = Element("Handle", track);
        handle.SizeDelta = new Vector2(20, 20);
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.Shape = ImageShape.Circle;
        handleImg.Color = UiTheme.TextPrimary;
        handleImg.OutlineColor = UiTheme.Accent;
        handleImg.OutlineWidth = 2;
        handleImg.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        // The range and the moving parts are set before the value, because the value is shown as a
        // position within that range.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Fill = fill;
        slider.Handle = handle;
        // The control is held down while it is dragged, so shrinking on press would change its
        // size under the pointer.
        slider.ShrinkWhenPressed = false;
        slider.TintTargets.Add(handleImg);
        slider.TintTargets.Add(fillImg);
        slider.SetWithoutNotify(value);
        if (onChange is not null) slider.OnValueChanged.Add(onChange);
        return slider;
    }

    /// <summary>A bar that shows a share (health, experience, loading).</summary>
    public static Image ProgressBar(RectTransform parent, Color color, float value, string name = "Bar")
    {
        // The outer element is only the frame. The method returns the fill's image so that callers
        // can update FillAmount; to place or resize the bar, use the parent of that image's
        // rectangle.
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(240, 14);
        var back = rt.GameObject.AddComponent<Image>();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 7;
        back.Color = UiTheme.PanelInset;
        back.OutlineColor = UiTheme.Border;
        back.RaycastTarget = false;
        var fill = Element("Fill", rt);
        fill.Stretch(2, 2, 2, 2);
        var img = fill.GameObject.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        // The fill lies 2 units inside a frame of radius 7, so a radius of 5 keeps the two curves
        // parallel.
        img.CornerRadius = 5;
        img.Color = color;
        img.FillAmount = value;
        img.RaycastTarget = false;
        return img;
    }

    public static InputField InputField(RectTransform parent, string placeholder, string name = "InputField")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(260, UiTheme.ControlHeight + 4);
        var body = rt.GameObject.AddComponent<Image>();
        body.Shape = ImageShape.RoundedRectangle;
        body.CornerRadius = UiTheme.RadiusSmall;
        body.Color = UiTheme.PanelInset;
        body.OutlineColor = UiTheme.BorderBright;
        // Holds both the placeholder and the typed text, so the two share the same margins and the
        // hint appears where typing will start.
        var area = Element("Text Area", rt);
        area.Stretch(UiTheme.PaddingSmall + 2, 2, UiTheme.PaddingSmall + 2, 2);
        var ph = Label(area, placeholder, UiTheme.FontBody, UiTheme.TextDisabled, HorizontalAlign.Left, "Placeholder");
        ph.RectTransform.Stretch();
        ph.Wrap = false;
        var text = Label(area, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Text");
        text.RectTransform.Stretch();
        text.Enabled = false; // the visual draws it, scrolled with the caret
        // The field sits on the outer element and takes the input, while this component sits on
        // the inner area and draws the text. They are linked at the end, once the field has its
        // text and placeholder.
        var visual = area.GameObject.AddComponent<InputFieldVisual>();
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ShrinkWhenPressed = false;
        field.TintTargets.Add(body);
        visual.Field = field;
        return field;
    }

    public static Dropdown Dropdown(RectTransform parent, IEnumerable<string> options, int value, Action<int>? onChange, string name = "Dropdown")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(240, UiTheme.ControlHeight + 4);
        var body = rt.GameObject.AddComponent<Image>();
        body.Shape = ImageShape.RoundedRectangle;
        body.CornerRadius = UiTheme.RadiusSmall;
        body.Color = UiTheme.PanelRaised;
        body.OutlineColor = UiTheme.BorderBright;
        var caption = Label(rt, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Caption");
        // The 30 units on the right are kept for the arrow: it is 18 wide and 8 from the edge,
        // which leaves a gap of 4 before the caption.
        caption.RectTransform.Stretch(UiTheme.PaddingSmall + 2, 2, 30, 2);
        caption.Wrap = false;
        var arrow = Icon(rt, VectorIcons.ChevronDown, 18, "Arrow");
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(18, 18));
        var dd = rt.GameObject.AddComponent<Dropdown>();
        // The options are copied in here, so later changes to the caller's sequence have no
        // effect. They must come before the value, which is an index into them.
        dd.Options.AddRange(options);
        dd.Caption = caption;
        dd.TintTargets.Add(body);
        dd.SetWithoutNotify(value);
        if (onChange is not null) dd.OnValueChanged.Add(onChange);
        return dd;
    }

    /// <summary>A clipped, scrolled area; children go under <paramref name="content"/>, which grows with a layout group.</summary>
    public static RectTransform ScrollView(RectTransform parent, out RectTransform content, string name = "Scroll View")
    {
        var rt = Element(name, parent);
        rt.SizeDelta = new Vector2(300, 200);
        var viewport = Element("Viewport", rt);
        // Leaves a strip of 8 on the right for the scrollbar, which is 4 wide and lies against the
        // outer edge.
        viewport.Stretch(0, 0, 8, 0);
        // Gives the pointer a surface between and below the children, where there would otherwise
        // be nothing to hit.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        viewport.GameObject.AddComponent<RectMask>();
        content = Element("Content", viewport);
        // Anchored along the viewport's top edge with the pivot at the top left, so added height
        // extends downwards and the first child stays at the top. Zero in SizeDelta means the
        // viewport's full width, and no height until a layout supplies one.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        // A child of the outer element and not of the viewport, so the mask doesn't clip it and it
        // doesn't scroll away with the content.
        var bar = Element("Scrollbar", rt);
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(1, 0.5f);
        bar.SizeDelta = new Vector2(4, 0);
        var barImg = bar.GameObject.AddComponent<Image>();
        barImg.Shape = ImageShape.RoundedRectangle;
        barImg.CornerRadius = 2;
        barImg.Color = UiTheme.BorderBright;
        barImg.RaycastTarget = false;
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalBar = bar;
        return rt;
    }
}
