/*
 * Shows characters' health as bars that light up on a change and fade away. A Healthbar subscribes
 * to one character's OnHealthChanged, and that event sets the fill and restarts the fade routine.
 * Healthbars keeps the pool: a spawn event from NPCEventMaster leads through SetTarget_NPS and
 * Point to a HealthbarA, reused or new. The pool moves and hides the bars in FixedUpdate, while a
 * HealthbarA turns itself to the camera in LateUpdate.
 */
using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Theme;

namespace Overcity.Game.Ui.Hud;

/// <summary>
/// A health bar that appears when its character's health changes, stays a moment, then fades out.
/// </summary>
public class Healthbar : Behaviour
{
    public Image? healthbar;
    public bool inWorld = true;
    /// <summary>Seconds fully visible after a change.</summary>
    public float showTime = 1f;
    /// <summary>Seconds of the fade.</summary>
    public float disappearingTime = 1f;
    public DestroyableObject? dObj;
    public Routine? fadeRoutine;
    public readonly List<Image> healthImages = [];
    /// <summary>
    /// Runs parallel to healthImages, as does baseOutlines: the same index means the same image, so
    /// the three must be filled together.
    /// </summary>
    private readonly List<Color> baseColours = [];
    private readonly List<Color> baseOutlines = [];
    /// <summary>
    /// The character whose event is subscribed right now. It differs from dObj while the bar is
    /// disabled or being retargeted, so unsubscribing goes by this field.
    /// </summary>
    private DestroyableObject? listening;
    /// <summary>
    /// Keeps the delegate to Fade, so a hit does not allocate a new one; the iterator itself is
    /// still new each time.
    /// </summary>
    private Func<IEnumerator>? fade;

    /// <summary>The alpha the bar's images are drawn with, 0 to 1.</summary>
    public float Alpha { get; private set; }

    /// <summary>
    /// Collects the images once, with their colours at full strength; an image added later would
    /// not fade.
    /// </summary>
    protected override void Awake()
    {
        foreach (var img in GameObject.GetComponentsInChildren<Image>())
        {
            healthImages.Add(img);
            baseColours.Add(img.Color);
            baseOutlines.Add(img.OutlineColor);
        }
        if (dObj is null && FindsOwnCharacter) dObj = Transform.Root.GameObject.GetComponentInChildren<CharLife>();
    }

    protected virtual bool FindsOwnCharacter => true;

    protected override void Start()
    {
        // Does nothing if OnEnable has already subscribed, because Listen ignores a character it
        // is listening to.
        Listen();
        SetAlpha(0f);
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    /// <summary>Points the bar at another character (the pool does this).</summary>
    public void SetTarget(DestroyableObject? target)
    {
        // The same character keeps its subscription. For a disabled bar only dObj changes, and
        // OnEnable subscribes later.
        if (ReferenceEquals(target, dObj)) return;
        StopListening();
        dObj = target;
        if (IsActiveAndEnabled) Listen();
    }

    private void Listen()
    {
        if (dObj is null || ReferenceEquals(listening, dObj)) return;
        StopListening();
        listening = dObj;
        listening.OnHealthChanged += UpdateHealthBar;
    }

    private void StopListening()
    {
        if (listening is not null) listening.OnHealthChanged -= UpdateHealthBar;
        listening = null;
    }

    protected override void FixedUpdate()
    {
        if (inWorld && TurnsInFixedStep) FaceCamera();
    }

    protected virtual bool TurnsInFixedStep => true;

    protected void FaceCamera()
    {
        var cam = Camera.Main;
        if (cam is not null) Transform.LookAt(cam.Transform.Position);
    }

    public virtual void UpdateHealthBar(float currentHP, float maxHP)
    {
        if (healthbar is not null) healthbar.FillAmount = HeroLookup.Share(currentHP, maxHP);
        // Two running fades would both write the alpha, so the old one ends first and a new hit
        // restarts the full showTime.
        StopRoutine(fadeRoutine);
        fadeRoutine = StartRoutine((fade ??= Fade)());
    }

    private IEnumerator Fade()
    {
        SetAlpha(1f);
        yield return new WaitForSeconds(showTime);
        float t = 0f;
        // A disappearingTime of zero skips the loop, and with it the division, and hides the bar
        // at once. With 0.8 s, t = 0.2 gives an alpha of 0.75.
        while (t < disappearingTime)
        {
            if (!KeepsFading()) yield break;
            SetAlpha(MathX.Lerp(1f, 0f, t / disappearingTime));
            t += Time.DeltaTime;
            yield return null;
        }
        // The loop ends on a value just above zero, so the last step to invisible is made here.
        SetAlpha(0f);
    }

    protected virtual bool KeepsFading() => true;

    protected void SetAlpha(float a)
    {
        Alpha = a;
        // The border fades with the fill, or an idle bar would leave its outline hanging over a head.
        for (int i = 0; i < healthImages.Count; i++)
        {
            // Scales the recorded alpha, not the current one, or repeated fades would multiply
            // down to nothing. A base alpha of 0.92 at a = 0.5 gives 0.46.
            healthImages[i].Color = baseColours[i].WithAlpha(baseColours[i].A * a);
            healthImages[i].OutlineColor = baseOutlines[i].WithAlpha(baseOutlines[i].A * a);
        }
    }
}

/// <summary>A pooled bar: the pool gives it its character; it turns to the camera every frame.</summary>
public sealed class HealthbarA : Healthbar
{
    /// <summary>
    /// The character comes from the pool through SetTarget, so Awake must not pick one from the
    /// bar's own root.
    /// </summary>
    protected override bool FindsOwnCharacter => false;
    protected override bool TurnsInFixedStep => false;

    protected override void LateUpdate()
    {
        if (inWorld) FaceCamera();
    }

    public override void UpdateHealthBar(float currentHP, float maxHP)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        base.UpdateHealthBar(currentHP, maxHP);
    }

    /// <summary>
    /// Ends the fade and forgets the routine before the base method unsubscribes, so a bar going
    /// back to the pool carries no running fade.
    /// </summary>
    protected override void OnDisable()
    {
        StopRoutine(fadeRoutine);
        fadeRoutine = null;
        base.OnDisable();
    }

    protected override bool KeepsFading() => GameObject.ActiveInHierarchy;
}

/// <summary>
/// Health bars over the city's people, from a pool: every character that spawns gets a bar, reusing one
/// whose character is gone; bars follow their characters each physics step.
/// </summary>
public sealed class Healthbars : Behaviour
{
    static Healthbars() => RunReset.Register<Healthbars>(static () => instance = null);

    /// <summary>
    /// Ties one bar to the character it follows. The pool does not remove entries; it points them
    /// at new characters.
    /// </summary>
    public sealed class Data
    {
        public Transform? trTarget;
        public GameObject? goTarget;
        public Transform? trHealthBar;
        public GameObject? goHealthBar;
    }

    public static Healthbars? instance;
    public Template? goTemplate;
    public Vector3 delta = new(0f, 2.15f, 0f);
    public readonly List<Data> listData = [];
    private NPCEventMaster? hub;

    protected override void Awake()
    {
        instance = this;
        goTemplate ??= BarTemplate;
    }

    protected override void Start() => Subscribe();

    protected override void Update()
    {
        // The hub may come later than the bars.
        if (hub is null || !hub.IsAlive()) Subscribe();
    }

    /// <summary>
    /// Moves the subscription to the current hub, leaving the old one first so that a spawn is not
    /// handled twice. Without a hub it returns, and Update tries again next frame.
    /// </summary>
    private void Subscribe()
    {
        var current = NPCEventMaster.Instance;
        if (current is null || ReferenceEquals(current, hub)) return;
        Unsubscribe();
        hub = current;
        hub.OnNPCSpawned += OnSpawned;
        hub.OnNPCDied += OnDied;
    }

    private void Unsubscribe()
    {
        if (hub is null) return;
        hub.OnNPCSpawned -= OnSpawned;
        hub.OnNPCDied -= OnDied;
        hub = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnSpawned(CharLife life)
    {
        // The hero has his own bar on the screen.
        if (!life.isPlayer && !life.GameObject.CompareTag(CharLife.PlayerTag)) SetTarget_NPS(life.Transform);
    }

    /// <summary>
    /// Death itself changes nothing here: FixedUpdate hides the bar once the character's object is
    /// inactive or gone, and SetTarget_NPS may then reuse the entry.
    /// </summary>
    private void OnDied(CharLife life) { }

    public void SetTarget_NPS(Transform newNPS)
    {
        var life = newNPS.GameObject.GetComponent<CharLife>();
        // A character that spawns again takes back its own entry. This search must come before the
        // one for a free entry, or the same character could end up with two bars.
        foreach (var d in listData)
            if (ReferenceEquals(d.goTarget, newNPS.GameObject))
            {
                Point(d, life);
                return;
            }
        // An entry is free when its character is destroyed or inactive, the same test by which
        // FixedUpdate hides the bar.
        foreach (var d in listData)
            if (!d.goTarget.IsAlive() || !d.goTarget!.ActiveInHierarchy)
            {
                d.goTarget = newNPS.GameObject;
                d.trTarget = newNPS;
                Point(d, life);
                return;
            }
        // Without a template the pool cannot grow, though the existing bars are still reused
        // above.
        if (goTemplate is null) return;
        var bar = GameObject.Instantiate(goTemplate, newNPS.Position + delta, Quaternion.Identity, Transform);
        var data = new Data { goTarget = newNPS.GameObject, trTarget = newNPS, goHealthBar = bar, trHealthBar = bar.Transform };
        Point(data, life);
        listData.Add(data);
    }

    /// <summary>
    /// Sets the character before activating, so that OnEnable of an inactive bar subscribes to the
    /// new one; an active bar subscribes within SetTarget. A null life leaves the bar following but
    /// deaf to health changes.
    /// </summary>
    private static void Point(Data d, CharLife? life)
    {
        var bar = d.goHealthBar?.GetComponent<HealthbarA>();
        bar?.SetTarget(life);
        d.goHealthBar?.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        foreach (var d in listData)
        {
            if (d.goHealthBar is null || d.trHealthBar is null) continue;
            if (d.goTarget.IsAlive() && d.goTarget!.ActiveInHierarchy && d.trTarget is not null)
                d.trHealthBar.Position = d.trTarget.Position + delta;
            else if (d.goHealthBar.ActiveSelf)
                d.goHealthBar.SetActive(false);
        }
    }

    /// <summary>One bar: a red fill on a dark track, 0.9 m wide, drawn where it hangs in the world.</summary>
    public static readonly Template BarTemplate = new("Health Bar", BuildBar);

    /// <summary>
    /// At 0.01 m per unit, 90 by 12 units make a bar 0.9 m wide and 0.12 m high.
    /// </summary>
    private static void BuildBar(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.01f;
        canvas.SortingOrder = -20;
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(90f, 12f);
        var fill = UiBuilder.ProgressBar(rt, GameTheme.Red, 1f, "Bar");
        // The fill's parent is stretched over the whole canvas, so the size set above decides the
        // size of the bar.
        fill.RectTransform.ParentRect!.Stretch();
        // Added after the images exist, because Awake gathers them from the children only once.
        var bar = root.AddComponent<HealthbarA>();
        bar.healthbar = fill;
        bar.showTime = 1.2f;
        bar.disappearingTime = 0.8f;
    }
}
