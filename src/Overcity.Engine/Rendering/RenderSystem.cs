using Overcity.Engine.Core;

namespace Overcity.Engine.Rendering;

/// <summary>
/// What a frame draws, owned by the world: the registered renderers, cameras and lights, the render
/// settings, the debug lines and the 2D canvas the game fills each frame. The backend reads it after
/// <see cref="World.Tick"/>; headless runs fill it all the same and nobody draws it.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];

    /// <summary>Runs first each frame, so the canvas is empty before any game code draws into it.</summary>
    public override int Order => -1000;

    public RenderSettings Settings { get; } = new();
    public DebugLines DebugLines { get; }
    /// <summary>The 2D drawing of this frame: cleared at the start of each frame, drawn after the 3D scene.</summary>
    public Canvas2D Canvas { get; } = new();
    /// <summary>How text measures; the window backend installs the real font's metrics.</summary>
    public ITextMetrics TextMetrics { get; set; } = EstimatedTextMetrics.Instance;
    public RenderQueue Queue { get; } = new();

    public RenderSystem()
    {
        DebugLines = new DebugLines(() => World?.Clock.UnscaledTime ?? 0);
        Snapshots = new SketchSnapshot(this);
    }

    /// <summary>Renders one picture of the scene from a camera; the window backend installs a GPU one.</summary>
    public ISceneSnapshot Snapshots { get; set; }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The render system of a world, added on first use.</summary>
    public static RenderSystem Of(World world) => world.GetOrAddSystem<RenderSystem>();

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The first enabled directional light, or null (then only ambient light shows).</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights) if (l.Kind == LightKind.Directional) return l;
            return null;
        }
    }

    public override void BeginFrame()
    {
        Canvas.Clear();
        DebugLines.Prune(World.Clock.UnscaledTime);
    }

    /// <summary>Gathers this frame's batches as the camera sees them.</summary>
    public void Gather(Camera camera, float aspect)
    {
        var frustum = new Frustum(camera.ViewProjection(aspect));
        Queue.Gather(renderers, frustum, camera.Transform.Position, camera.Transform.Forward, camera.CullingMask);
    }

    internal void Register(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        // Swap-remove keeps removal constant time; draw order within a batch does not matter.
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
    }

    internal void Register(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Unregister(Light l) => lights.Remove(l);
}
