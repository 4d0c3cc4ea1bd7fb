/*
 * Shows one achievement as a row and pays out its gold. Build lays out the row with placeholder
 * texts and wires the button; Setup then fills it from an Achievement and can be called again
 * whenever that changes. A click runs the instance Claim, which leaves the payment to the static
 * Claim, hides the button, plays a sound and has the owning window set itself up again. The static
 * helpers decide share and claimability from the Achievement alone, so they work without a panel.
 */
using Overcity.Game.Theme;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Game.Economy.Profile;

/// <summary>One entry of the achievement list: title, description, progress, and the button that claims its gold.</summary>
public sealed class AchievementPanel : Behaviour
{
    public Text? nameField;
    public Text? descriptionField;
    public Color lockedColor = GameTheme.PanelInset;
    public Color unlockedColor = Color.Hex("#2A3A22");
    public Achievement? achievement;
    public Button? rewardButton;
    public Text? rewardText;
    public Image? progressImage;
    public Text? progressText;
    public Image? background;
    public Image? medal;
    public ProfileWindow? window;
    /// <summary>
    /// The last reward and percentage written to the labels, so Setup builds a new string only when
    /// the number changes. -1 matches no value that is shown, so the first Setup writes both.
    /// </summary>
    private int shownReward = -1;
    private int shownPercent = -1;

    /// <summary>The share of the target reached, 0 to 1; a target of 0 counts as reached.</summary>
    public static float Share(Achievement a)
    {
        // A target of 0 or less returns early, which also keeps the division below from dividing
        // by zero.
        int max = a.MaxProgress;
        if (max <= 0) return 1f;
        float share = (float)a.CurrentProgress / max;
        // Progress 3 of 4 gives 0.75, and 12 of 10 is held at 1. A share that is not finite counts
        // as reached, since Clamp would let NaN through to the bar.
        return float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 1f;
    }

    /// <summary>The progress as players read it: "75%"; never NaN or past 100.</summary>
    public static int Percent(Achievement a) => (int)(Share(a) * 100f);

    /// <summary>
    /// The one rule for both showing the button and paying: the target is met, not yet paid, and
    /// worth some gold. With a reward of 0 the button stays hidden and Claim changes nothing.
    /// </summary>
    public static bool CanClaim(Achievement a) => !a.rewardReceived && a.Unlocked && a.RewardedGold > 0;

    public void Setup(Achievement ach)
    {
        achievement = ach;
        if (nameField is not null) nameField.Value = XLocalization.Get(ach.name);
        if (descriptionField is not null) descriptionField.Value = ach.Description;
        if (background is not null) background.Color = ach.Unlocked ? unlockedColor : lockedColor;
        // An achievement past its first level keeps the filled medal even while its next target is
        // unmet.
        if (medal is not null) medal.Icon = ach.Unlocked || ach.currentLevel > 0 ? Theme.GameIcons.Star : EconomyIcons.StarEmpty;
        if (rewardButton is not null)
        {
            bool show = CanClaim(ach);
            rewardButton.GameObject.SetActive(show);
            if (show && rewardText is not null)
            {
                int gold = ach.RewardedGold;
                if (gold != shownReward)
                {
                    shownReward = gold;
                    rewardText.Value = "+" + gold.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        if (progressImage is not null) progressImage.FillAmount = Share(ach);
        // Percent cuts off the fraction: 199 of 200 is 99.5 and reads "99%", so a target just
        // short of done does not read as complete.
        int percent = Percent(ach);
        if (progressText is not null && percent != shownPercent)
        {
            shownPercent = percent;
            progressText.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    /// <summary>Claims the gold of the current target (once), then moves a levelled achievement to its next target.</summary>
    public void Claim()
    {
        var a = achievement;
        if (a is null) return;
        Claim(a);
        // Hidden here as well, so the button goes away even when there is no window to refresh the
        // row.
        rewardButton?.GameObject.SetActive(false);
        EconomySounds.Success();
        window?.Setup();
    }

    /// <summary>
    /// The claim itself, in one batch (a kill between the gold and the flag can never pay twice). Only a
    /// repeated achievement moves on to a next target; a single one stays claimed for good.
    /// </summary>
    public static bool Claim(Achievement a)
    {
        // Checked again at payment, so a second call for a target already paid returns false and
        // adds no gold.
        if (!CanClaim(a)) return false;
        using (PrefStore.Batch())
        {
            a.rewardReceived = true;
            // The gold must be read before NextLevel below, which moves the achievement to another
            // target.
            AchievementsManager.AddGold(a.RewardedGold);
            // FUNCTION achievements go on without end; others stop when the list runs out. With
            // three entries in achLevels, currentLevel 2 still moves on, while 3 keeps
            // rewardReceived set and cannot be claimed again.
            if (a.repeated && (a.calculatingMethod == Achievement.CalculatingMethod.FUNCTION || a.currentLevel < a.achLevels.Count))
            {
                // Cleared so that the next target can be claimed in its turn.
                a.rewardReceived = false;
                a.NextLevel();
            }
        }
        return true;
    }

    /// <summary>
    /// Returns a row still showing "0%" and "+0"; the caller has to run Setup to give it an
    /// achievement.
    /// </summary>
    public static AchievementPanel Build(RectTransform list, ProfileWindow window)
    {
        var root = UiBuilder.Panel(list, "Achievement", GameTheme.PanelInset);
        root.GameObject.AddComponent<LayoutElement>().PreferredHeight = 78f;
        var bg = root.GetComponent<Image>()!;
        bg.OutlineColor = UiTheme.Border;
        var star = UiBuilder.Icon(root, Theme.GameIcons.Star, 28, "Medal");
        star.RectTransform.Place(new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(28f, 28f));
        var name = UiBuilder.Label(root, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Left, "Name");
        name.RectTransform.Stretch(46f, 40f, 96f, 6f);
        name.Wrap = false;
        var desc = UiBuilder.Label(root, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Left, "Description");
        desc.RectTransform.Stretch(46f, 24f, 96f, 38f);
        desc.Wrap = false;
        var bar = UiBuilder.ProgressBar(root, GameTheme.Cyan, 0f, "Progress");
        // The returned image is the fill that Setup drives through FillAmount; its parent is the
        // whole bar, so the layout goes there.
        var barRt = bar.RectTransform.ParentRect!;
        barRt.AnchorMin = new Vector2(0f, 0f);
        barRt.AnchorMax = new Vector2(1f, 0f);
        barRt.Pivot = new Vector2(0f, 0f);
        // The anchors span the row, so this is the row's width less 46 for the medal side and 160
        // for the percentage and button: a row of 500 leaves a bar of 294.
        barRt.SizeDelta = new Vector2(-46f - 160f, 10f);
        barRt.AnchoredPosition = new Vector2(46f, 10f);
        var percent = UiBuilder.Label(root, "0%", UiTheme.FontSmall, GameTheme.Cyan, HorizontalAlign.Right, "Percent");
        percent.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-96f, 2f), new Vector2(56f, 24f));
        percent.Wrap = false;
        var claim = UiBuilder.Button(root, "+0", null, UiTheme.Primary, Theme.GameIcons.Coin, "Claim");
        claim.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(84f, 36f));
        var p = root.GameObject.AddComponent(new AchievementPanel
        {
            nameField = name, descriptionField = desc, rewardButton = claim.GetComponent<Button>(), progressImage = bar, progressText = percent,
            rewardText = claim.Transform.Find("Text")?.GameObject.GetComponent<Text>(), background = bg, window = window, medal = star,
        });
        // Wired last because the handler belongs to the panel, which did not exist when the button
        // was made with a null action.
        p.rewardButton!.OnClick.Add(p.Claim);
        return p;
    }
}
