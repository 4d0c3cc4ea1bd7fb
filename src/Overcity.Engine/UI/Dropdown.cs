/*
 * Keeps an index into a list of options and lets the player change it through a popup built afresh
 * at each opening. A click or submit leads to Show, which builds one row per option; a picked row
 * calls Choose, which closes the popup and then sets Value. Set clamps the index, refreshes the
 * caption and raises OnValueChanged. The popup hangs under the canvas, not under this element, so
 * Hide has to destroy it explicitly.
 */
using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.UI;

/// <summary>
/// A button that opens a list of options over everything else on its canvas. A click outside the list,
/// or the back key, closes it without a change.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private GameObject? list;
    private readonly List<Button> optionButtons = [];

    public readonly List<string> Options = [];
    public Text? Caption;
    /// <summary>Turns an option into its shown text (localisation); null shows it as it is.</summary>
    public Func<string, string>? Translate;
    public Signal<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsOpen => list is not null;

    public void SetWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. An empty list is handled apart because
        // Math.Clamp throws when its upper bound, here -1, is below the lower one.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        // Stored before the signal fires, so a handler that reads Value sees the new index.
        value = v;
        RefreshCaption();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// The index is clamped only when it is set, so after shortening Options set the value again
    /// before calling this.
    /// </summary>
    public void RefreshCaption()
    {
        if (Caption is null) return;
        Caption.Value = Options.Count == 0 ? "" : Shown(Options[value]);
    }

    private string Shown(string option) => Translate?.Invoke(option) ?? option;

    protected internal override void Start() => RefreshCaption();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsOpen) Hide();
        else Show();
    }

    public override void OnSubmit()
    {
        if (IsInteractable() && !IsOpen) Show(focusList: true);
    }

    internal bool IsPartOfList(Selectable s) => list is not null && s.Transform.IsChildOf(list.Transform);

    public void Show(bool focusList = false)
    {
        if (IsOpen || Options.Count == 0) return;
        var own = GetComponent<RectTransform>();
        var canvas = own?.GetComponentInParentCanvas();
        if (own is null || canvas is null) return;
        var canvasRt = canvas.RectTransform;

        list = new GameObject(World, "Dropdown List");
        list.Transform.SetParent(canvasRt.Transform, worldPositionStays: false);
        var listRt = list.AddComponent<RectTransform>();
        listRt.Stretch();
        // A layout group on the canvas must not file the list in among the screen's rows.
        list.AddComponent<LayoutElement>().IgnoreLayout = true;

        // A see-through blocker over the whole canvas closes the list on a click outside it.
        var blocker = UiBuilder.Element("Blocker", listRt);
        blocker.Stretch();
        blocker.GameObject.AddComponent<Image>().Color = new Mathematics.Color(0, 0, 0, 0.001f);
        blocker.GameObject.AddComponent<PointerHandlers>().Click.Add(_ => Hide());

        var ownRect = own.Rect;
        var canvasRect = canvasRt.Rect;
        float rowHeight = MathF.Max(ownRect.Height, UiTheme.ControlHeight);
        float height = MathF.Min(rowHeight * Options.Count + UiTheme.PaddingSmall, canvasRect.Height - 2 * UiTheme.SafeMargin);
        // Y grows upward here. With ownRect.Y 300, canvasRect.Y 0 and height 200, 100 units remain
        // below; if SafeMargin is at most 100 the list's bottom edge goes to 96, otherwise the
        // list opens above.
        bool below = ownRect.Y - canvasRect.Y - height >= UiTheme.SafeMargin;
        float y = below ? ownRect.Y - height - 4 : ownRect.YMax + 4;
        // The inner Max keeps the upper bound from dropping under the lower one on a short canvas,
        // where Math.Clamp would throw.
        y = Math.Clamp(y, canvasRect.Y + UiTheme.SafeMargin, MathF.Max(canvasRect.Y + UiTheme.SafeMargin, canvasRect.YMax - height - UiTheme.SafeMargin));

        var panel = UiBuilder.Panel(listRt, "Options");
        panel.Place(Vector2.Zero, new Vector2(ownRect.X - canvasRect.X, y - canvasRect.Y), new Vector2(ownRect.Width, height));
        var scroll = UiBuilder.ScrollView(panel, out var content);
        scroll.Stretch(4, 4, 4, 4);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 0;
        layout.FitContent = true;

        optionButtons.Clear();
        for (int i = 0; i < Options.Count; i++)
        {
            // A copy per row, since lambdas capturing i itself would all see its final value,
            // Options.Count.
            int index = i;
            var row = UiBuilder.Button(content, Shown(Options[i]), () => Choose(index), i == value ? UiTheme.Primary : UiTheme.Secondary);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = rowHeight - 2;
            optionButtons.Add(row.GameObject.GetComponent<Button>()!);
        }
        Ui.OpenPopup = this;
        if (focusList && value < optionButtons.Count) Ui.SetFocus(optionButtons[value], true);
    }

    private void Choose(int index)
    {
        // Closing comes first, so OnValueChanged handlers already find IsOpen false.
        Hide();
        Value = index;
        // The rows are being destroyed, so focus returns to the control, keeping its current
        // visibility.
        Ui.SetFocus(this, Ui.FocusVisible);
    }

    public void Hide()
    {
        if (list is null) return;
        Destroy(list);
        list = null;
        optionButtons.Clear();
        // Leaves the slot alone when it holds a different popup.
        if (Ui.OpenPopup == this) Ui.OpenPopup = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();
}
