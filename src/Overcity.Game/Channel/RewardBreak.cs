using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Localization;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Game.Channel;

/// <summary>
/// What a break says: its title, the countdown line (with "{0}" for the seconds), the line when it is
/// over, an optional note under the bar, its icon and how long it lasts. Every caller of the video
/// command names the wording it wants by the command's parameter.
/// </summary>
public sealed record BreakWording(string TitleKey, string CountdownKey, string DoneKey, VectorIcon Icon, float Seconds, string? NoteKey = null);

/// <summary>
/// The short break that stands in for a rewarded video: a themed screen that counts down on real time
/// while the game is paused, then reports success; the player may leave early (button or back key). It
/// speaks in the words its caller chose (<see cref="Register"/>): the continue after a death is a respawn,
/// the cinema a film; a caller that named none gets a plain short break.
/// </summary>
public sealed class RewardBreak : Behaviour
{
    static RewardBreak() => RunReset.Register<RewardBreak>(static () => Current = null);

    /// <summary>The parameter the continue after a death sends with the video command.</summary>
    public const string Respawn = "rv";

    public static readonly BreakWording Plain = new("break_title", "break_plain_countdown", "break_plain_done", GameIcons.Star, DefaultSeconds);
    public static readonly BreakWording RespawnWording = new("break_respawn_title", "break_respawn_countdown", "break_respawn_done", GameIcons.Health, 3f);

    private static readonly Dictionary<string, BreakWording> wordings = new(StringComparer.Ordinal) { [Respawn] = RespawnWording };

    /// <summary>Gives the breaks asked for with <paramref name="purpose"/> their own words (a feature's Boot calls it).</summary>
    public static void Register(string purpose, BreakWording wording) => wordings[purpose] = wording;

    /// <summary>The words for a purpose; the plain break for one nobody registered.</summary>
    public static BreakWording WordingFor(string? purpose) =>
        purpose is not null && wordings.TryGetValue(purpose, out var w) ? w : Plain;

    public const float DefaultSeconds = 5f;
    /// <summary>How long the closing line stays up before the screen closes.</summary>
    public const float DoneSeconds = 0.8f;

    public const string CancelKey = "Cancel";

    public BreakWording wording = Plain;

    /// <summary>Real seconds the break lasts.</summary>
    public float seconds = DefaultSeconds;
    public Action<bool>? finished;

    private float elapsed;
    private float doneFor = -1f;
    private bool reported;
    private int shownSeconds = -1;
    private Text? countdown;
    private Image? bar;
    private RectTransform? cancelButton;
    private Text? cancelNote;

    public float Remaining => Math.Max(0f, seconds - elapsed);
    public float Progress => seconds <= 0f ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
    public bool IsDone => reported;
    public string CountdownText => countdown?.Value ?? "";

    /// <summary>The break on screen, if any.</summary>
    public static RewardBreak? Current { get; private set; }

    /// <summary>
    /// Opens the break on its own canvas; the game is paused until it closes. While one is open a further
    /// request opens no second one (two would undo each other's pause): the open break's end reports to
    /// the waiting callback, which is always the latest request's.
    /// </summary>
    public static RewardBreak Show(Action<bool> finished, float? seconds = null, string? purpose = null)
    {
        if (Current.IsAlive() && !Current.reported) return Current;
        var wording = WordingFor(purpose);
        var root = new GameObject("Reward break");
        Component.DontDestroyOnLoad(root);
        var canvas = UiBuilder.Canvas(root, ChannelDialog.SortingOrder + 10);
        var rb = root.AddComponent(new RewardBreak { seconds = seconds ?? wording.Seconds, finished = finished, wording = wording });
        rb.Build(canvas.RectTransform);
        Current = rb;
        return rb;
    }

    private void Build(RectTransform screen)
    {
        var backdrop = UiBuilder.Backdrop(screen);
        backdrop.GetComponent<Image>()!.Color = UiTheme.PanelInset.WithAlpha(0.94f);

        var panel = UiBuilder.Panel(screen, "Break", UiTheme.PanelSolid);
        panel.SizeDelta = new Vector2(500, 290);

        var icon = UiBuilder.Icon(panel, wording.Icon, 56);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -UiTheme.Padding), new Vector2(56, 56));

        var title = UiBuilder.Label(panel, "", UiTheme.FontHeading, GameTheme.Gold, HorizontalAlign.Center, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(460, 36));
        title.Wrap = false;
        XLocalize.Attach(title, wording.TitleKey);

        countdown = UiBuilder.Label(panel, "", UiTheme.FontBody, UiTheme.TextPrimary, HorizontalAlign.Center, "Countdown");
        countdown.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(460, 30));

        bar = UiBuilder.ProgressBar(panel, GameTheme.Orange, 0f); // the fill; its parent is the track
        bar.RectTransform.ParentRect!.Place(new Vector2(0.5f, 1), new Vector2(0, -168), new Vector2(400, 16));

        var note = UiBuilder.Label(panel, "", UiTheme.FontSmall, UiTheme.TextSecondary, HorizontalAlign.Center, "Note");
        note.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(460, 26));
        if (wording.NoteKey is { } noteKey) XLocalize.Attach(note, noteKey);
        else note.GameObject.SetActive(false);
        cancelNote = note;

        cancelButton = UiBuilder.Button(panel, "", Cancel, UiTheme.Secondary, GameIcons.Close, "Cancel");
        cancelButton.Place(new Vector2(0.5f, 0), new Vector2(0, UiTheme.Padding), new Vector2(180, UiTheme.ButtonHeight));
        XLocalize.Attach(cancelButton.GetComponentInChildren<Text>()!, CancelKey);
        RefreshCountdown();
    }

    protected override void OnEnable() => ChannelModals.Opened(this);

    protected override void Update()
    {
        if (reported) return;
        float dt = World.Clock.UnscaledDeltaTime;
        if (doneFor >= 0f)
        {
            doneFor += dt;
            if (doneFor >= DoneSeconds) Finish(true);
            return;
        }
        if (ChannelModals.IsTop(this) && UiSystem.For(World).BackPressed)
        {
            Cancel();
            return;
        }
        elapsed += dt;
        if (bar is not null) bar.FillAmount = Progress;
        if (elapsed >= seconds) ShowDone();
        else RefreshCountdown();
    }

    /// <summary>The player left early: the caller hears it did not run to the end.</summary>
    public void Cancel()
    {
        if (doneFor >= 0f) return; // too late: it has run to its end
        Finish(false);
    }

    private void ShowDone()
    {
        doneFor = 0f;
        if (countdown is not null)
        {
            countdown.Value = XLocalization.Get(wording.DoneKey);
            countdown.Color = GameTheme.Green;
        }
        cancelButton?.GameObject.SetActive(false);
        cancelNote?.GameObject.SetActive(false);
    }

    private void RefreshCountdown()
    {
        int left = (int)MathF.Ceiling(Remaining);
        if (left == shownSeconds || countdown is null) return;
        shownSeconds = left;
        countdown.Value = FormatCountdown(XLocalization.Get(wording.CountdownKey), left);
    }

    /// <summary>Puts the seconds into the text's "{0}"; a text without it gets the number appended.</summary>
    public static string FormatCountdown(string text, int secondsLeft)
    {
        var number = secondsLeft.ToString(CultureInfo.InvariantCulture);
        return text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", number, StringComparison.Ordinal) : text + " " + number;
    }

    private void Finish(bool success)
    {
        if (reported) return;
        reported = true;
        ChannelModals.Closed(this);
        Destroy(GameObject);
        finished?.Invoke(success);
    }

    protected override void OnDestroy()
    {
        // Torn down some other way: still answer, as a cancel.
        if (!reported) Finish(false);
        ChannelModals.Closed(this);
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
