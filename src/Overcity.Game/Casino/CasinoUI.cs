/*
 * Shows the slot machine's state and passes the player's clicks on to CasinoController. While
 * enabled, the panel listens to the controller's static events. A click goes through its handler
 * to the controller, and the result comes back as an event that rewrites the texts, the centre
 * line and the symbol frames. The flag isPlaying ties the two directions together: StartGame sets
 * it, EndGame clears it, and the click handlers, the back key and RefreshButtons all read it. It
 * must therefore be changed before RefreshButtons is called.
 */
using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Progression;
using Overcity.Game.Theme;
using Overcity.Game.Ui;

namespace Overcity.Game.Casino;

/// <summary>
/// The slot machine's panel: the stake, the player's gold, the last result ("150" after a win, "-100"
/// for a stake) and the buttons, which do nothing while the reels turn. A win flashes the centre line.
/// Escape closes the panel while it is the top window and the reels stand still.
/// </summary>
public sealed class CasinoUI : Behaviour
{
    public Button? playButton;
    public Button? plusButton;
    public Button? minusButton;
    public Button? closeButton;
    public Button? bonusButton;
    public Text? rateText;
    public Text? moneyText;
    public Text? wonText;
    public Image? centreLine;
    public bool isPlaying;

    /// <summary>
    /// Found once in Awake and used as this window's identity in UIManager's window order. Without
    /// a parent canvas the panel joins no order, and the back key does nothing.
    /// </summary>
    private Canvas? canvas;
    /// <summary>
    /// Looked up at each use, so with no controller present a click simply has no effect.
    /// </summary>
    private CasinoController? Controller => CasinoController.Instance;

    /// <summary>
    /// One delegate per handler, made once in the constructor, so that OnEnable and OnDisable add
    /// and remove the same instance however often the panel is switched.
    /// </summary>
    private readonly CasinoController.RateHandler onChangeRate;
    private readonly CasinoController.MoneyHandler onLost, onWon;
    private readonly Action onEnter, onLeave, onStart, onEnd;

    public CasinoUI()
    {
        onChangeRate = OnChangeRate;
        onLost = OnLostMoney;
        onWon = OnWonMoney;
        onEnter = OnEnterCasino;
        onLeave = OnLeaveCasino;
        onStart = StartGame;
        onEnd = EndGame;
    }

    protected override void Awake() => canvas = GetComponentInParent<Canvas>();

    /// <summary>
    /// The events are static and outlive this panel, so each subscription here needs its matching
    /// removal in OnDisable. A missed one would keep calling a hidden or destroyed panel.
    /// </summary>
    protected override void OnEnable()
    {
        CasinoController.OnChangeRate += onChangeRate;
        CasinoController.OnEnterCasino += onEnter;
        CasinoController.OnLeaveCasino += onLeave;
        CasinoController.OnLostMoney += onLost;
        CasinoController.OnWonMoney += onWon;
        CasinoController.StartGame += onStart;
        CasinoController.EndGame += onEnd;
        if (canvas is not null) UIManager.SetToFront(canvas);
    }

    protected override void OnDisable()
    {
        CasinoController.OnChangeRate -= onChangeRate;
        CasinoController.OnEnterCasino -= onEnter;
        CasinoController.OnLeaveCasino -= onLeave;
        CasinoController.OnLostMoney -= onLost;
        CasinoController.OnWonMoney -= onWon;
        CasinoController.StartGame -= onStart;
        CasinoController.EndGame -= onEnd;
        if (canvas is not null) UIManager.Remove(canvas);
    }

    protected override void Update()
    {
        // The isTopWindow test keeps one key press from closing this panel underneath another
        // window.
        if (!isPlaying && canvas is not null && UIManager.isTopWindow(canvas) && BackKey.WentDown) CloseButton_OnClick();
    }

    public void PlayButton_OnClick()
    {
        if (!isPlaying) Controller?.PlayButton();
    }

    public void PlusButton_OnClick()
    {
        if (!isPlaying) Controller?.AddRate();
    }

    public void MinusButton_OnClick()
    {
        if (!isPlaying) Controller?.RemoveRate();
    }

    public void CloseButton_OnClick()
    {
        if (!isPlaying) Controller?.Close();
    }

    /// <summary>
    /// Gold and bonus availability are read again after the claim, which greys the bonus button as
    /// soon as BonusAvailable turns false.
    /// </summary>
    public void BonusButton_OnClick()
    {
        if (isPlaying) return;
        Controller?.GetBonus();
        UpdateMoneyText();
        RefreshButtons();
    }

    /// <summary>
    /// AchievementsManager holds the balance that counts. Each refresh also copies it to PrefStore
    /// under MoneyKey, so showing the gold has the side effect of storing it.
    /// </summary>
    public void UpdateMoneyText()
    {
        int gold = AchievementsManager.CurrentGold;
        if (moneyText is not null) moneyText.Value = gold.ToString(CultureInfo.InvariantCulture);
        PrefStore.SetInt(CasinoController.MoneyKey, gold);
    }

    /// <summary>
    /// The stake is read straight from the controller here because OnChangeRate reports it only as
    /// it changes. The last result is blanked so that an earlier visit's win or stake does not
    /// linger.
    /// </summary>
    private void OnEnterCasino()
    {
        UpdateMoneyText();
        if (Controller is { } c && rateText is not null) rateText.Value = c.rate.ToString(CultureInfo.InvariantCulture);
        if (wonText is not null) wonText.Value = "";
        RefreshButtons();
    }

    private void OnWonMoney(int count, int sessionCount)
    {
        UpdateMoneyText();
        if (wonText is not null)
        {
            wonText.Value = count.ToString(CultureInfo.InvariantCulture);
            wonText.Color = GameTheme.Green;
        }
        Flash();
        MarkWinners(true);
    }

    private void OnLostMoney(int count, int sessionCount)
    {
        UpdateMoneyText();
        if (wonText is not null)
        {
            // The count arrives positive and the sign is added here: a stake of 100 shows as
            // "-100".
            wonText.Value = "-" + count.ToString(CultureInfo.InvariantCulture);
            wonText.Color = GameTheme.Red;
        }
    }

    private void OnChangeRate(int rate)
    {
        if (rateText is not null) rateText.Value = rate.ToString(CultureInfo.InvariantCulture);
    }

    private void OnLeaveCasino() { }

    private void StartGame()
    {
        isPlaying = true;
        if (centreLine is not null)
        {
            // A flash still running from the last win would go on writing the colour, so it is
            // cancelled before the dim spinning look is set.
            Tweens.Cancel(centreLine);
            centreLine.Color = CentreLineIdle.WithAlpha(0.08f);
            centreLine.OutlineColor = GameTheme.Red;
        }
        // Removes the frames of the previous win before the symbols move away from the line.
        MarkWinners(false);
        RefreshButtons();
    }

    private void EndGame()
    {
        isPlaying = false;
        RefreshButtons();
    }

    /// <summary>Greys the buttons out while the reels turn, and the bonus once it is claimed today.</summary>
    private void RefreshButtons()
    {
        SetInteractable(playButton, !isPlaying);
        SetInteractable(plusButton, !isPlaying);
        SetInteractable(minusButton, !isPlaying);
        SetInteractable(closeButton, !isPlaying);
        if (bonusButton is not null) bonusButton.Interactable = !isPlaying && CasinoController.BonusAvailable;
    }

    /// <summary>Frames in gold the centre symbols that belong to a paying group (or clears every frame).</summary>
    private void MarkWinners(bool on)
    {
        if (Controller is not { } c) return;
        var line = c.centerElementsNumbers;
        foreach (var b in c.barrels)
        {
            // A strip can repeat a number, so the element itself is compared: a symbol off the
            // centre line gets no gold frame even if its number pays.
            var centre = b.Centre;
            foreach (var e in b.barrelElements)
            {
                if (e.GetComponent<Image>() is not { } card) continue;
                int same = 0;
                if (on && e == centre) foreach (int n in line) if (n == e.Number) same++;
                bool winner = same >= 2;
                // Losing cards are written too, which is how a call with false clears earlier
                // frames.
                card.OutlineColor = winner ? GameTheme.Orange : CardOutline;
                card.OutlineWidth = winner ? 3f : 1f;
            }
        }
    }

    public static readonly Color CardOutline = Color.Hex("#D9CCAE");

    private static void SetInteractable(Button? b, bool on)
    {
        if (b is not null) b.Interactable = on;
    }

    /// <summary>The centre line blinks three times and stays framed in gold until the next spin.</summary>
    private void Flash()
    {
        if (centreLine is null) return;
        Tweens.Cancel(centreLine);
        centreLine.OutlineColor = GameTheme.Gold;
        centreLine.Color = CentreLineIdle;
        // Six ping-pong legs of 0.12 s make three blinks in 0.72 s. The even number ends the line
        // on its idle colour. Real time keeps it blinking while game time is stopped.
        Tweens.Colour(centreLine, CentreLineLit, 0.12f).SetLoops(6, LoopType.PingPong).SetRealTime();
    }

    public static readonly Color CentreLineIdle = GameTheme.Gold.WithAlpha(0.35f);
    public static readonly Color CentreLineLit = Color.Hex("#FFF3B0");
}
