using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Tests.Scenes;

namespace Overcity.Game.Tests.People;

/// <summary>
/// A test ground for the city's people: a "Terrain" root whose ground is a 200 m square, an event hub,
/// walls to put in the way, and helpers to place the hero (driven directly) and people of any kind.
/// Frames are one physics step long.
/// </summary>
internal sealed class PeopleYard : IDisposable
{
    public const double Step = 0.02;

    public string Folder { get; }
    public World World { get; }
    public NPCEventMaster Hub { get; private set; } = null!;
    public GameObject Terrain { get; private set; } = null!;

    public PeopleYard(ulong seed = 5, bool withHub = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "overcity-people-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(Folder);
        // The game's weapons, as the boot registers them: armed people carry the real pistol.
        Overcity.Game.Hero.Weapons.WeaponTemplates.RegisterAll();
        World = new World(seed);
        World.Scenes.Register(SceneDefinition.FromAction("Yard", _ =>
        {
            Terrain = new GameObject("Terrain");
            var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            ground.Transform.SetParent(Terrain.Transform, worldPositionStays: true);
            if (withHub) Hub = new GameObject("Events").AddComponent<NPCEventMaster>();
        }));
        World.Scenes.LoadScene("Yard");
        World.Tick(Step);
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { Layer = Layers.Define("Default") };
        go.Transform.Position = centre;
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    /// <summary>A 3 m high wall standing on the ground, not part of the terrain.</summary>
    public static GameObject Wall(Vector3 centreOnGround, Vector3 size) => Box("Wall", centreOnGround + new Vector3(0, size.Y / 2, 0), size);

    public (GameObject root, ThirdPersonCharacter tpc) SpawnHero(Vector3 at)
    {
        var root = World.Instantiate(CharacterTemplates.Hero, at, Quaternion.Identity);
        root.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        return (root, root.GetComponent<ThirdPersonCharacter>()!);
    }

    public GameObject Spawn(string kind, Vector3 at, float yaw = 0f) =>
        World.Instantiate(NpcTemplates.Find(kind)!, at, Rotation.Euler(0, yaw, 0));

    public GameObject Spawn(NpcKind kind, Vector3 at, float yaw = 0f) =>
        World.Instantiate(NpcTemplates.Of(kind), at, Rotation.Euler(0, yaw, 0));

    public static NpcKind Kind(string name) => NpcKinds.Find(name)!;

    public void Steps(int n) => World.TickSteps(n, Step);

    public void Seconds(float s) => Steps(WorldStepping.StepsIn(s, Step));

    public bool Until(Func<bool> done, float maxSeconds) => World.TickUntil(done, WorldStepping.StepsIn(maxSeconds, Step), Step);

    public void Dispose()
    {
        World.Dispose();
        PrefStore.Close();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A car for the people to react to: a box body whose speed the test sets.</summary>
internal sealed class TestCar : Behaviour, IPeopleCar
{
    public float speed;
    public bool aiDriven;
    public float Speed => speed;
    public bool IsAiDriven => aiDriven;

    public static TestCar Place(Vector3 at, bool aiDriven = false)
    {
        var go = new GameObject("Car");
        go.Transform.Position = at + new Vector3(0, 0.8f, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f) });
        go.AddComponent(new Rigidbody { Mass = 1000f, IsKinematic = true });
        var life = go.AddComponent(new TestCarLife { maxHealth = 500f });
        var car = go.AddComponent(new TestCar { aiDriven = aiDriven });
        _ = life;
        return car;
    }
}

internal sealed class TestCarLife : DestroyableObject;

/// <summary>The hero's car button: seats him in the test car and takes him out, raising the two events.</summary>
internal sealed class TestCarButton : Behaviour, IHeroCarButton
{
    public TestCar? car;
    public CharLife? hero;
    public int clicks;
    public bool inCar { get; set; }

    public event Action<CharLife, DestroyableObject>? OnGetInTheCar;
    public event Action<CharLife, DestroyableObject>? OnGetOutTheCar;

    public void OnClick()
    {
        clicks++;
        if (hero is null || car is null) return;
        var life = car.GetComponent<DestroyableObject>()!;
        inCar = !inCar;
        if (inCar) OnGetInTheCar?.Invoke(hero, life);
        else OnGetOutTheCar?.Invoke(hero, life);
    }
}
