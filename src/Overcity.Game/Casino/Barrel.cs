using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Casino;

/// <summary>
/// One reel: a vertical strip of symbols, each in a cell of <see cref="cellSize"/> with <see cref="offset"/>
/// between cells. An odd number of cells keeps one on the centre line; whole-number sizes keep every
/// height exact. A spin scrolls the strip down by a whole number of cells.
/// </summary>
public sealed class Barrel : Behaviour
{
    public float cellSize = 100f;
    public float offset = 10f;
    public BarrelElement[] barrelElements = [];
    public float BarrelSize;

    /// <summary>The cell index of the centre line (⌊n / 2⌋).</summary>
    public int CentreCell => barrelElements.Length / 2;

    /// <summary>Height of one step down: a cell and its gap (no gap on a reel of one).</summary>
    public float Pitch => cellSize + (barrelElements.Length > 1 ? offset : 0f);

    private bool collected;

    protected override void Start()
    {
        if (!collected) Collect();
    }

    /// <summary>Takes the symbol children in hierarchy order and lays them out, the middle one on the centre line.</summary>
    public void Collect()
    {
        collected = true;
        var list = new List<BarrelElement>();
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponent<BarrelElement>() is { } e) list.Add(e);
        barrelElements = [.. list];
        int n = barrelElements.Length;
        BarrelSize = cellSize * n + offset * Math.Max(0, n - 1);
        for (int i = 0; i < n; i++)
        {
            var e = barrelElements[i];
            e.barrel = this;
            e.cell = i;
            e.Place();
        }
    }

    /// <summary>Local height of a cell index (cell 0 at the bottom).</summary>
    public float HeightOf(int cell) => Pitch * (cell - CentreCell);

    /// <summary>Starts a spin of a drawn length (0.5 to 7 s, in whole cells) and returns it in seconds.</summary>
    public float Play()
    {
        if (!collected) Collect();
        return Spin();
    }

    private float Spin()
    {
        int cells = World.Random.Simulation.Range(CasinoRules.MinSpinCells, CasinoRules.MaxSpinCells + 1);
        float t = cells / (float)CasinoRules.CellsPerSecond;
        foreach (var e in barrelElements) e.Play(t);
        return t;
    }

    /// <summary>Whether any of its symbols still moves.</summary>
    public bool Spinning
    {
        get
        {
            foreach (var e in barrelElements) if (e.play) return true;
            return false;
        }
    }

    /// <summary>The symbol on the centre line, found by cell index (never by comparing heights).</summary>
    public BarrelElement? Centre
    {
        get
        {
            int c = CentreCell;
            foreach (var e in barrelElements) if (e.cell == c) return e;
            return null;
        }
    }
}

/// <summary>
/// One symbol of a reel; its object's name is its symbol number. While a spin lasts it moves down one
/// cell per 1/60 s of game time (one a frame at 60 frames a second, two at 30), so where it lands
/// depends only on the drawn spin time; below the bottom cell it comes back at the top.
/// </summary>
public sealed class BarrelElement : Behaviour
{
    public bool play;
    public float timeToMove;
    public Barrel? barrel;
    /// <summary>Kept for the designer's view; nothing reads it.</summary>
    public float barrelSize;

    /// <summary>Its cell on the reel (0 at the bottom); its height always follows from it.</summary>
    public int cell;
    /// <summary>The symbol number (its object's name read as a decimal integer), or -1 when the name is not one.</summary>
    public int Number { get; private set; } = -1;

    private int cellsToMove;
    private int cellsMoved;
    private float spinTime;
    private Image? image;
    private GameObject? streak;

    protected override void Awake()
    {
        barrel ??= GetComponentInParent<Barrel>();
        if (int.TryParse(GameObject.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) Number = n;
        else Engine.Diagnostics.Log.Error($"[Casino] The symbol \"{Engine.Diagnostics.LogText.Value(GameObject.Name)}\" is not named by a number.");
        image = Transform.Find("Symbol")?.GameObject.GetComponent<Image>() ?? GetComponent<Image>();
        var icon = CasinoSymbols.Find(CasinoSymbols.ResourceName(GameObject.Name));
        if (image is not null && image.GameObject != GameObject)
        {
            image.Icon = icon;
            streak = MakeStreak(image, icon);
        }
    }

    /// <summary>What a symbol looks like at speed: a tall smear of its colour (a drawn icon keeps its square).</summary>
    private static GameObject MakeStreak(Image symbol, VectorIcon icon)
    {
        var go = new GameObject(symbol.World, "Streak");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(symbol.Transform.Parent, worldPositionStays: false);
        var size = symbol.GetComponent<RectTransform>()?.SizeDelta ?? new System.Numerics.Vector2(60f, 60f);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.SizeDelta = new System.Numerics.Vector2(size.X * 0.42f, size.Y * 1.5f);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = size.X * 0.25f;
        img.Color = VectorIcons.NaturalColor(icon).WithAlpha(0.38f);
        img.RaycastTarget = false;
        go.SetActive(false);
        return go;
    }

    public void Play(float time)
    {
        play = true;
        timeToMove = time;
        spinTime = time;
        cellsToMove = CasinoRules.CellsFor(time);
        cellsMoved = 0;
        SetBlur(true);
    }

    protected override void Update()
    {
        if (!play || barrel is null) return;
        timeToMove -= Time.DeltaTime;
        int due = timeToMove <= 0f ? cellsToMove : Math.Min(cellsToMove, (int)((spinTime - timeToMove) * CasinoRules.CellsPerSecond + 1e-3f));
        if (due > cellsMoved)
        {
            Step(due - cellsMoved);
            cellsMoved = due;
        }
        if (timeToMove <= 0f)
        {
            play = false;
            SetBlur(false);
        }
    }

    internal void HashState(Engine.Diagnostics.StateHasher hash) => hash.Add(cell).Add(play).Add(timeToMove).Add(cellsMoved).Add(cellsToMove);

    /// <summary>Moves down <paramref name="cells"/> cells round the strip.</summary>
    private void Step(int cells)
    {
        int n = barrel!.barrelElements.Length;
        if (n == 0) return;
        cell = ((cell - cells) % n + n) % n;
        Place();
    }

    internal void Place()
    {
        if (barrel is null) return;
        var rt = GetComponent<RectTransform>();
        float size = barrel.cellSize;
        if (rt is not null)
        {
            rt.SizeDelta = new System.Numerics.Vector2(size, size);
            rt.AnchoredPosition = new System.Numerics.Vector2(0f, barrel.HeightOf(cell));
        }
        else Transform.LocalPosition = new System.Numerics.Vector3(0f, barrel.HeightOf(cell), 0f);
    }

    /// <summary>A moving symbol is drawn as a smear of its colour, a standing one as itself.</summary>
    private void SetBlur(bool moving)
    {
        if (image is null || streak is null) return;
        image.GameObject.SetActive(!moving);
        streak.SetActive(moving);
    }
}
