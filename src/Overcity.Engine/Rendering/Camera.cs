using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// A view into the world from its object's transform. The main camera is the one tagged "MainCamera",
/// else the first enabled camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 600f;
    /// <summary>Clear to the sky gradient of the render settings; otherwise to <see cref="BackgroundColor"/>.</summary>
    public bool ClearWithSky { get; set; } = true;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f);
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.AllLayers;
    /// <summary>A parallel view (maps, plans) instead of a perspective one.</summary>
    public bool Orthographic { get; set; }
    /// <summary>Half the height of an orthographic view, in metres.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? Main => World.HasCurrent ? RenderSystem.Of(World.Current).MainCamera : null;

    public Matrix4x4 ViewMatrix => Projection.View(Transform.Position, Transform.Rotation);
    /// <summary>A camera whose far clip the quality's draw distance leaves alone (a map looking down from high up).</summary>
    public bool KeepsFarClip { get; set; }
    /// <summary>The far clip this camera draws with: its own, shortened to the quality's draw distance unless it keeps it.</summary>
    public float EffectiveFarClip => KeepsFarClip ? FarClip : QualitySettings.FarClip(FarClip);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Projection.Orthographic(OrthographicSize, aspect, NearClip, EffectiveFarClip)
        : Projection.Perspective(FieldOfView, aspect, NearClip, EffectiveFarClip);
    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public bool WorldToScreen(Vector3 world, float screenWidth, float screenHeight, out Vector2 screen) =>
        Projection.WorldToScreen(ViewProjection(screenWidth / MathF.Max(1f, screenHeight)), world, screenWidth, screenHeight, out screen, out _);

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight) =>
        Projection.ScreenToRay(ViewProjection(screenWidth / MathF.Max(1f, screenHeight)), screen, screenWidth, screenHeight);

    protected internal override void OnEnable() => RenderSystem.Of(World).Register(this);
    protected internal override void OnDisable() => RenderSystem.Of(World).Unregister(this);
}
