using System.Numerics;
using System.Runtime.InteropServices;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Overcity.Engine.Rendering.Camera;
using EColor = Overcity.Engine.Mathematics.Color;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: the sky gradient, the batches of the render queue (instanced, lit,
/// fogged) and the debug lines. The world is left-handed like GL clip space, so the engine's own view
/// and projection go to the GPU unchanged; only the triangle winding reads the other way round, so the
/// culled face is flipped while the scene draws.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader shader = new();
    private readonly MeshCache meshes = new();

    public int DrawCalls { get; private set; }

    /// <summary>The frame's picture from the main camera; the mesh cache counts its frames here (snapshots do not).</summary>
    public void Draw(RenderSystem render, int width, int height)
    {
        meshes.NextFrame();
        Draw(render, render.MainCamera, width, height);
    }

    /// <summary>Draws the scene as <paramref name="camera"/> sees it into the current target (the screen or a texture).</summary>
    public void Draw(RenderSystem render, EngineCamera? camera, int width, int height)
    {
        DrawCalls = 0;
        var settings = render.Settings;
        if (camera is null)
        {
            Raylib.ClearBackground(settings.SkyHorizon.ToRaylib());
            return;
        }
        float aspect = width / (float)Math.Max(1, height);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var viewProjection = view * projection;

        if (camera.ClearWithSky) DrawSky(settings, camera, viewProjection, width, height);
        else Raylib.ClearBackground(camera.BackgroundColor.ToRaylib());

        render.Gather(camera, aspect);

        // Any camera starts the 3D mode; the engine's matrices then replace raylib's own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(render, settings, camera);
        DrawBatches(render.Queue, viewProjection);
        DrawDebugLines(render.DebugLines);

        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        // 2D shapes wind either way; culling them would drop some.
        Rlgl.DisableBackfaceCulling();
    }

    private void SetFrameUniforms(RenderSystem render, RenderSettings settings, EngineCamera camera)
    {
        var sun = render.Sun;
        var sunDir = sun is null ? new Vector3(0, -1, 0) : sun.Direction;
        var sunRgb = sun is null ? Vector3.Zero : Rgb(sun.Color) * MathF.Max(0f, sun.Intensity);
        var (fogStart, fogEnd) = QualitySettings.Fog(settings.FogStart, settings.FogEnd, camera.EffectiveFarClip);
        var fog = settings.FogEnabled ? new Vector2(fogStart, fogEnd) : Vector2.Zero;
        shader.SetFrame(sunDir, sunRgb, Rgb(settings.Ambient), Rgb(settings.GroundAmbient), camera.Transform.Position, Rgb(settings.FogColor), fog);
    }

    /// <summary>What each instance hands the shader: its transform (rows, as the shader's matrix columns) and colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct InstanceData
    {
        public Matrix4x4 Transform;
        public Vector4 Color;
    }

    private static readonly int InstanceStride = Marshal.SizeOf<InstanceData>();
    private InstanceData[] staging = new InstanceData[1024];
    private uint instanceBuffer;
    private int instanceCapacity;

    /// <summary>
    /// Every batch of the frame in one upload to one instance buffer that lives as long as the renderer,
    /// then one instanced draw per batch pointing into its part of the buffer: no buffer is made or freed
    /// per draw, and one material per kind of surface serves every colour.
    /// </summary>
    private unsafe void DrawBatches(RenderQueue queue, in Matrix4x4 viewProjection)
    {
        var batches = queue.Batches;
        int total = 0;
        for (int b = 0; b < batches.Count; b++) total += batches[b].Count;
        if (total == 0) return;
        if (staging.Length < total) staging = new InstanceData[Math.Max(total, staging.Length * 2)];
        int at = 0;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var transforms = batch.Transforms;
            var colors = batch.Colors;
            for (int i = 0; i < transforms.Length; i++)
            {
                staging[at].Transform = transforms[i];
                staging[at].Color = colors[i];
                at++;
            }
        }
        EnsureInstanceBuffer(total);
        fixed (InstanceData* p = staging) Rlgl.UpdateVertexBuffer(instanceBuffer, p, total * InstanceStride, 0);

        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.SetUniformMatrix(shader.Mvp, Matrix4x4.Transpose(viewProjection));
        bool blending = false;
        int offset = 0;
        // By index: an interface enumerator would allocate every frame.
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Kind.Transparent && !blending)
            {
                Rlgl.DisableDepthMask();
                blending = true;
            }
            var material = batch.Material;
            shader.SetSurface(Rgb(material.Emissive), material.Unlit);
            Rlgl.EnableShader(shader.Shader.Id);
            var gpu = meshes.Get(batch.Mesh);
            if (Rlgl.EnableVertexArray(gpu.VaoId))
            {
                Rlgl.EnableVertexBuffer(instanceBuffer);
                int start = offset * InstanceStride;
                for (int k = 0; k < 4; k++)
                {
                    uint slot = (uint)(shader.TransformAttribute + k);
                    Rlgl.EnableVertexAttribute(slot);
                    Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, InstanceStride, start + k * 16);
                    Rlgl.SetVertexAttributeDivisor(slot, 1);
                }
                uint colorSlot = (uint)shader.ColorAttribute;
                Rlgl.EnableVertexAttribute(colorSlot);
                Rlgl.SetVertexAttribute(colorSlot, 4, Rlgl.FLOAT, false, InstanceStride, start + 64);
                Rlgl.SetVertexAttributeDivisor(colorSlot, 1);
                Rlgl.EnableVertexBufferElement(gpu.VboId[6]);
                Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, batch.Count);
                Rlgl.DisableVertexBufferElement();
                Rlgl.DisableVertexBuffer();
                Rlgl.DisableVertexArray();
                DrawCalls++;
            }
            offset += batch.Count;
        }
        Rlgl.DisableShader();
        if (blending) Rlgl.EnableDepthMask();
    }

    private unsafe void EnsureInstanceBuffer(int instances)
    {
        if (instances <= instanceCapacity && instanceBuffer != 0) return;
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceCapacity = Math.Max(instances, Math.Max(1024, instanceCapacity * 2));
        instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceStride, true);
    }

    private static void DrawDebugLines(DebugLines lines)
    {
        foreach (ref readonly var line in lines.Lines) Raylib.DrawLine3D(line.From, line.To, line.Color.ToRaylib());
    }

    /// <summary>
    /// Sky from deep blue overhead to pale at the horizon, following the camera's pitch: a few elevations
    /// above the horizon are projected to the screen and the bands between them are filled with gradients.
    /// The blue comes in quickly just above the horizon, as a clear evening sky does.
    /// </summary>
    private static void DrawSky(RenderSettings s, EngineCamera camera, in Matrix4x4 viewProjection, int width, int height)
    {
        var pos = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        var flat = MathX.SafeNormalize(new Vector3(fwd.X, 0, fwd.Z));
        if (flat == Vector3.Zero) flat = MathX.SafeNormalize(camera.Transform.Up with { Y = 0 });
        Raylib.ClearBackground(s.SkyHorizon.ToRaylib());
        float lowerY = ScreenY(viewProjection, pos + flat * 1000f, height, fallback: fwd.Y > 0 ? height * 2f : -height);
        var lowerColor = s.SkyHorizon;
        for (int i = 0; i < SkyStops.Length; i++)
        {
            var (degrees, mix) = SkyStops[i];
            var dir = flat * MathF.Cos(degrees * MathX.Deg2Rad) + Vector3.UnitY * MathF.Sin(degrees * MathX.Deg2Rad);
            float upperY = MathF.Min(ScreenY(viewProjection, pos + dir * 1000f, height, fallback: -height), lowerY - 1f);
            var upperColor = EColor.Lerp(s.SkyHorizon, s.SkyTop, mix);
            int y0 = (int)MathF.Floor(MathF.Max(upperY, -1f));
            int y1 = (int)MathF.Ceiling(MathF.Min(lowerY, height + 1f));
            if (y1 > y0 && upperY < height)
            {
                // Clip the band to the screen, shading its ends so the colours stay where they belong.
                float span = MathF.Max(1f, lowerY - upperY);
                var top = EColor.Lerp(upperColor, lowerColor, (y0 - upperY) / span);
                var bottom = EColor.Lerp(upperColor, lowerColor, (y1 - upperY) / span);
                Raylib.DrawRectangleGradientV(0, y0, width, y1 - y0, top.ToRaylib(), bottom.ToRaylib());
            }
            lowerY = upperY;
            lowerColor = upperColor;
        }
        if (lowerY > 0) Raylib.DrawRectangle(0, 0, width, (int)MathF.Ceiling(lowerY), s.SkyTop.ToRaylib());
    }

    /// <summary>Elevation in degrees and how far from the horizon colour towards the top colour the sky is there.</summary>
    private static readonly (float Degrees, float Mix)[] SkyStops = [(4f, 0.45f), (12f, 0.8f), (35f, 1f)];

    private static float ScreenY(in Matrix4x4 vp, Vector3 world, int height, float fallback)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), vp);
        if (clip.W <= 1e-4f) return fallback;
        return (0.5f - clip.Y / clip.W * 0.5f) * height;
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        meshes.Dispose();
        shader.Dispose();
    }
}
