using Overcity.Engine.Core;
using Overcity.Engine.UI;

namespace Overcity.Game.Localization;

/// <summary>Fills its object's text label from a key, and again whenever the language changes.</summary>
public sealed class XLocalize : Behaviour, ILocalizedLabel
{
    /// <summary>The text key.</summary>
    public string Key = "";

    /// <summary>Adds a localised key to a label and fills it at once.</summary>
    public static XLocalize Attach(Text label, string key) => label.GameObject.AddComponent(new XLocalize { Key = key });

    protected override void Awake() => LoadKey();

    public void LoadKey()
    {
        var label = GetComponent<Text>();
        if (label is null) return;
        label.Value = XLocalization.Get(GameObject, Key);
    }
}

/// <summary>Fills its label from the older key table when it starts.</summary>
public sealed class LocaLabel : Behaviour
{
    public string textKey = "";
    /// <summary>The label it fills; its own object's label when not set.</summary>
    public Text? label;

    protected override void Start()
    {
        var target = label ?? GetComponent<Text>();
        if (target is not null) target.Value = Localization.Instance.getText(textKey);
    }
}
