using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Tests.Scenes;
using Overcity.Game.City.People;

namespace Overcity.Game.Tests.Hero;

/// <summary>
/// A flat yard for people: a real preference store in a temp folder, a world whose frames are exactly
/// one physics step long, a big ground box on the ground layer, and helpers to put the hero or a
/// walker on it and let time pass.
/// </summary>
internal sealed class HeroYard : IDisposable
{
    // Watches the log from before the world exists until after it is gone.
    private readonly ErrorWatch errors = new();

    public const double Step = 0.02;

    public string Folder { get; }
    public World World { get; }

    public HeroYard(ulong seed = 7, Action<string>? beforeStart = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "overcity-hero-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(Folder);
        beforeStart?.Invoke(Folder);
        World = new World(seed);
        World.Scenes.Register(SceneDefinition.FromAction("Yard", _ => Ground(Vector3.Zero, new Vector3(400, 1, 400))));
        World.Scenes.LoadScene("Yard");
        World.Tick(Step);
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.y.</summary>
    public static GameObject Ground(Vector3 top, Vector3 size, string layer = "Default")
    {
        var go = new GameObject("Ground") { Layer = Layers.Define(layer) };
        go.Transform.Position = top - new Vector3(0, size.Y * 0.5f, 0);
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>The hero; with <paramref name="driveDirectly"/> his player controls are switched off so a test commands his controller.</summary>
    public (GameObject root, ThirdPersonCharacter tpc) SpawnHero(Vector3 at, float yaw = 0f, bool driveDirectly = false)
    {
        var root = World.Instantiate(CharacterTemplates.Hero, at, Overcity.Engine.Mathematics.Rotation.Euler(0, yaw, 0));
        if (driveDirectly) root.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        return (root, root.GetComponent<ThirdPersonCharacter>()!);
    }

    /// <summary>The heading of a character in degrees about the vertical (0 = +Z, positive to the right).</summary>
    public static float Yaw(System.Numerics.Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public (GameObject root, ThirdPersonCharacter tpc) SpawnWalker(Vector3 at, float yaw = 0f)
    {
        var root = World.Instantiate(CharacterTemplates.Walker(3), at, Overcity.Engine.Mathematics.Rotation.Euler(0, yaw, 0));
        return (root, root.GetComponent<ThirdPersonCharacter>()!);
    }

    public void Steps(int n) => World.TickSteps(n, Step);

    public void Seconds(float s) => Steps(WorldStepping.StepsIn(s, Step));

    /// <summary>Steps until <paramref name="done"/> holds; false when it never did within the time.</summary>
    public bool Until(Func<bool> done, float maxSeconds) => World.TickUntil(done, WorldStepping.StepsIn(maxSeconds, Step), Step);

    public void Dispose()
    {
        World.Dispose();
        PrefStore.Close();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        // Last, so everything above is torn down even when the log shows an error nobody expected.
        errors.Dispose();
    }
}
