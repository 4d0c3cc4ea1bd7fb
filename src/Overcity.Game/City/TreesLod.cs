using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City;

/// <summary>
/// Groups the trees under this object into square blocks over the whole ±1500 m world and shows only the
/// blocks near the main camera, checked every <see cref="intr"/> seconds, so far trees cost nothing.
/// </summary>
public sealed class TreesLod : Behaviour
{
    static TreesLod() => RunReset.Register<TreesLod>(static () => blocksParent = null);

    public const float WorldHalfSize = 1500f;
    public const string BlockNamePrefix = "treesBlocs pos = ";

    /// <summary>Half the side of a block, in metres.</summary>
    public float blockSize = 100f;
    /// <summary>Blocks whose centre is nearer than this to the camera are shown.</summary>
    public float dist = 300f;
    public float intr;
    public float t1;

    /// <summary>The parent of every block of this component (one per scene component).</summary>
    public static GameObject? blocksParent;

    private readonly List<Transform> trees = [];
    private readonly List<TreesBlock> blocks = [];

    /// <summary>One block: the container its trees hang under.</summary>
    public readonly record struct TreesBlock(GameObject Container);

    public IReadOnlyList<TreesBlock> Blocks => blocks;

    protected override void Start()
    {
        intr = dist / 50f * 0.3f;
        t1 = intr * World.Random.Cosmetic.Value;
        blocksParent = new GameObject(World, "TreesLod_" + Name);
        float bias = RenderSystem.Of(World).Settings.LodBias;
        blockSize *= bias;
        dist *= bias;
        for (int i = 0; i < Transform.ChildCount; i++) trees.Add(Transform.GetChild(i));
        float step = 2f * blockSize;
        if (step <= 0f) return;
        // The walk reaches the far edge too: a block whose centre is past +1500 still holds the last strip.
        for (float x = -WorldHalfSize; x - blockSize < WorldHalfSize; x += step)
            for (float z = -WorldHalfSize; z - blockSize < WorldHalfSize; z += step)
                MakeBlock(new Vector3(x, 0f, z));
        // A tree on the line between two blocks went to the later one; drop blocks left empty by that.
        for (int i = blocks.Count - 1; i >= 0; i--)
        {
            if (blocks[i].Container.Transform.ChildCount > 0) continue;
            GameObject.Destroy(blocks[i].Container);
            blocks.RemoveAt(i);
        }
    }

    private void MakeBlock(Vector3 centre)
    {
        var container = new GameObject(World, BlockNamePrefix + string.Create(CultureInfo.InvariantCulture, $"({centre.X:0.0}, {centre.Y:0.0}, {centre.Z:0.0})"));
        container.Transform.SetParent(blocksParent!.Transform, worldPositionStays: false);
        container.Transform.Position = centre;
        int taken = 0;
        foreach (var tree in trees)
        {
            var p = tree.Position;
            if (MathF.Abs(p.X - centre.X) <= blockSize && MathF.Abs(p.Z - centre.Z) <= blockSize)
            {
                tree.SetParent(container.Transform, worldPositionStays: true);
                taken++;
            }
        }
        container.SetActive(false);
        if (taken == 0) GameObject.Destroy(container);
        else blocks.Add(new TreesBlock(container));
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (dt < intr) t1 += dt;
        if (t1 < intr) return;
        var camera = Camera.Main;
        if (camera is null) return;
        t1 = 0f;
        var eye = camera.Transform.Position;
        foreach (var b in blocks)
        {
            bool near = Vector3.Distance(b.Container.Transform.Position, eye) < dist;
            if (b.Container.ActiveSelf != near) b.Container.SetActive(near);
        }
    }
}
