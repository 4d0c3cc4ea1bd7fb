/*
 * Keeps parts of the character interface in step with level-ups and with the selected hero.
 * BacklightCharacterPanel starts on AchievementsManager.OnLevelUp and swings a highlight's alpha
 * in FixedUpdate until StopLevelUp. The two replacers work alike: at Start and on each
 * StaticParams.onCharChanged they search their children for a placeholder, put in the entry for
 * the hero's id and remember the component. That memory is needed because a replaced component no
 * longer matches the placeholder at the next choice.
 */
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Economy.Upgrades;

/// <summary>
/// Pulses the character panel's highlight after a level-up until the player looks at the panel
/// (<see cref="StopLevelUp"/>). A second level-up during a pulse starts no second one.
/// </summary>
public sealed class BacklightCharacterPanel : Behaviour
{
    /// <summary>
    /// Null until Start has run, and again after the holder is destroyed or the run is reset.
    /// </summary>
    public static BacklightCharacterPanel? Instance;

    public Image? charPanel;
    public float constDelta = 0.06f;
    /// <summary>
    /// The signed step in use: FixedUpdate flips it between plus and minus constDelta. At 0.06 a
    /// fade from 1 to 0.1 takes about 15 fixed steps.
    /// </summary>
    public float delta = 0.06f;
    public float maxAlpha = 1f;
    public float minAlpha = 0.1f;
    private bool pulsing;

    static BacklightCharacterPanel() => RunReset.Register<BacklightCharacterPanel>(() => Instance = null);

    public bool Pulsing => pulsing;

    protected override void Start() => Instance = this;

    protected override void OnEnable() => AchievementsManager.OnLevelUp += OnLevelUp;

    protected override void OnDisable() => AchievementsManager.OnLevelUp -= OnLevelUp;

    protected override void OnDestroy()
    {
        AchievementsManager.OnLevelUp -= OnLevelUp;
        // Another panel may have taken Instance in its own Start; only the current holder may
        // clear it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnLevelUp(int level) => StartPulse();

    public void StartPulse()
    {
        if (pulsing) return;
        pulsing = true;
    }

    protected override void FixedUpdate()
    {
        if (!pulsing || charPanel is null) return;
        // The clamp makes an overshoot land on the limit: 0.96 + 0.06 becomes 1 and turns the fade
        // round. A maxAlpha above 1 or a minAlpha below 0 would never be reached, and the pulse
        // would stick.
        float a = Math.Clamp(charPanel.Color.A + delta, 0f, 1f);
        charPanel.Color = charPanel.Color.WithAlpha(a);
        if (a <= minAlpha) delta = constDelta;
        else if (a >= maxAlpha) delta = -constDelta;
    }

    /// <summary>
    /// Leaves delta as it was. If it was negative, the next pulse spends one step at alpha 0, where
    /// the lower limit turns it upward.
    /// </summary>
    public void StopLevelUp()
    {
        if (!pulsing) return;
        pulsing = false;
        if (charPanel is not null) charPanel.Color = charPanel.Color.WithAlpha(0f);
    }

    /// <summary>Despite its name it grants 500 experience, not gold: the button was always wired that way.</summary>
    public void Add500Gold() => AchievementsManager.AddXP(500);
}

/// <summary>Swaps the "user" labels under it for the selected hero's name, and follows later choices.</summary>
public sealed class AutoReplaceUserLocKey : Behaviour
{
    public string findUserLocKey = "user";
    /// <summary>
    /// Indexed by hero id, so its order must follow StaticParams.Heroes.
    /// </summary>
    public string[] replaceByLockKey = [];
    public int charId = -1;
    public readonly List<XLocalize> changedComponents = [];

    protected override void Start()
    {
        // Held until OnDestroy, not OnDisable, so a hidden panel still follows a new choice.
        StaticParams.onCharChanged += DoReplace;
        DoReplace();
    }

    protected override void OnDestroy() => StaticParams.onCharChanged -= DoReplace;

    public void Refresh() => DoReplace();

    private void DoReplace()
    {
        charId = StaticParams.GetCharID();
        // With no choice made the id is -1 and the placeholders stay. An id past the array or an
        // empty entry also changes nothing, so labels keep the previous hero's name.
        if (charId < 0 || charId >= replaceByLockKey.Length || string.IsNullOrEmpty(replaceByLockKey[charId])) return;
        var key = replaceByLockKey[charId];
        // Searches afresh each time, inactive children included, so labels added since the last
        // call are picked up too.
        foreach (var label in GameObject.GetComponentsInChildren<XLocalize>(includeInactive: true))
        {
            if (label.Key != findUserLocKey) continue;
            label.Key = key;
            label.LoadKey();
            if (!changedComponents.Contains(label)) changedComponents.Add(label);
        }
        foreach (var label in changedComponents)
        {
            // Destroyed labels stay in the list and are passed over here.
            if (!label.IsAlive()) continue;
            label.Key = key;
            label.LoadKey();
        }
    }
}

/// <summary>Swaps the pictures named "user" under it for the selected hero's portrait, and follows later choices.</summary>
public sealed class AutoReplaceUserSprite : Behaviour
{
    public string findUserSpriteName = "user";
    public VectorIcon findUserSprite;
    public VectorIcon[] replaceBySprites = [];
    public int charId = -1;
    public readonly List<Image> changedComponents = [];

    protected override void Start()
    {
        StaticParams.onCharChanged += DoReplace;
        DoReplace();
    }

    protected override void OnDestroy() => StaticParams.onCharChanged -= DoReplace;

    public void Refresh() => DoReplace();

    private void DoReplace()
    {
        charId = StaticParams.GetCharID();
        if (charId < 0 || charId >= replaceBySprites.Length || replaceBySprites[charId] == VectorIcon.None) return;
        var sprite = replaceBySprites[charId];
        // A set findUserSprite wins over the name. With the defaults the search is for "user", the
        // name HeroPortraits.User is registered under.
        string find = findUserSprite != VectorIcon.None ? VectorIcons.NameOf(findUserSprite) : findUserSpriteName;
        foreach (var image in GameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Icon == VectorIcon.None || VectorIcons.NameOf(image.Icon) != find) continue;
            image.Icon = sprite;
            if (!changedComponents.Contains(image)) changedComponents.Add(image);
        }
        // Reaches the images swapped for an earlier hero, whose icon name no longer equals the
        // placeholder's.
        foreach (var image in changedComponents)
            if (image.IsAlive()) image.Icon = sprite;
    }
}
