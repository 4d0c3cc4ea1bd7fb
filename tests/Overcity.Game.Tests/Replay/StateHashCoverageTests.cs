using System.Numerics;
using System.Reflection;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Game.City.Cars;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Tests.People;

namespace Overcity.Game.Tests.Replay;

/// <summary>
/// Every field of a game component that hashes its own state either moves the hash when it changes or
/// says why not (<see cref="NotHashedAttribute"/>): a field added to a hashed component and left out of its
/// HashState fails here instead of slipping past the golden runs.
/// </summary>
public class StateHashCoverageTests
{
    /// <summary>The game's component types that hash themselves.</summary>
    private static IEnumerable<Type> HashedComponentTypes() =>
        typeof(CharLife).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && typeof(IStateHashed).IsAssignableFrom(t));

    /// <summary>Instance fields the component's own classes declare (not the engine's base classes).</summary>
    private static IEnumerable<FieldInfo> OwnFields(Type type)
    {
        var engine = typeof(Component).Assembly;
        for (var t = type; t is not null && t.Assembly != engine; t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Another value of the same type, or null for a type the test does not change (references, lists).</summary>
    private static object? Changed(Type type, object? value)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            if (values.Length < 2) return null;
            var next = values.GetValue(0)!;
            for (int i = 0; i < values.Length; i++)
                if (Equals(values.GetValue(i), value)) { next = values.GetValue((i + 1) % values.Length)!; break; }
            return next;
        }
        return value switch
        {
            bool b => !b,
            int i => i + 1,
            long l => l + 1,
            float f => float.IsFinite(f) ? f + 1.5f : 0.5f,
            double d => double.IsFinite(d) ? d + 1.5 : 0.5,
            Vector3 v => v + new Vector3(1.5f, -0.5f, 0.25f),
            Vector2 v => v + new Vector2(1.5f, -0.5f),
            Quaternion q => Quaternion.Normalize(q * Rotation.Euler(10f, 20f, 30f)),
            string s => s + "x",
            null when t == typeof(Vector3) => new Vector3(1f, 2f, 3f),
            _ => null,
        };
    }

    private static ulong Hash(IStateHashed c)
    {
        var h = new StateHasher();
        c.HashState(h);
        return h.Value;
    }

    /// <summary>"Type.field" for every field that changes without changing the hash and is not marked.</summary>
    internal static List<string> Unhashed(Component component)
    {
        var missed = new List<string>();
        var hashed = (IStateHashed)component;
        foreach (var field in OwnFields(component.GetType()))
        {
            if (field.IsInitOnly || field.GetCustomAttribute<NotHashedAttribute>() is not null) continue;
            var value = field.GetValue(component);
            if (Changed(field.FieldType, value) is not { } other) continue;
            ulong before = Hash(hashed);
            field.SetValue(component, other);
            bool moved = Hash(hashed) != before;
            field.SetValue(component, value);
            if (!moved) missed.Add($"{field.DeclaringType!.Name}.{field.Name}");
        }
        return missed;
    }

    private static bool IsGame(Component c) => c.GetType().Assembly == typeof(CharLife).Assembly;

    private static string Report(IEnumerable<string> unhashed) =>
        "Fields that change without changing the state hash (hash them or mark them [NotHashed(why)]):\n" + string.Join("\n", unhashed);

    [Fact]
    public void Every_field_of_a_hashed_component_is_hashed_or_says_why_not()
    {
        // The people, the hero and a car as the game builds them, after a second of play.
        using var yard = new PeopleYard(seed: 3);
        yard.SpawnHero(new Vector3(0f, 0f, -20f));
        yard.Spawn("Pedestrian 1", new Vector3(5f, 0f, 0f));
        yard.Spawn("Red Gunman", new Vector3(-5f, 0f, 0f));
        yard.Spawn("Boss", new Vector3(0f, 0f, 20f));
        yard.World.Instantiate(CarTemplates.Hatchback, new Vector3(30f, 1f, 0f), Quaternion.Identity);
        yard.Seconds(1f);
        var found = new Dictionary<Type, Component>();
        foreach (var go in yard.World.AllObjects)
            foreach (var c in go.Components)
                if (c is IStateHashed && IsGame(c)) found.TryAdd(c.GetType(), c);

        // Any other hashed component (a feature's own) on an object of its own, as made.
        var others = new List<Component>();
        var missing = new List<string>();
        foreach (var type in HashedComponentTypes().Where(t => t.IsPublic && !found.ContainsKey(t)))
        {
            if (type.GetConstructor(Type.EmptyTypes) is null) { missing.Add(type.Name); continue; }
            others.Add(new GameObject(yard.World, type.Name).AddComponent((Component)Activator.CreateInstance(type)!));
        }
        Assert.True(missing.Count == 0, "Hashed components this test cannot make (add one to the yard): " + string.Join(", ", missing));
        yard.Steps(1);

        var unhashed = found.Values.Concat(others).SelectMany(Unhashed).Distinct().ToList();
        Assert.True(unhashed.Count == 0, Report(unhashed));
    }

    /// <summary>A component with one field it hashes, one it forgets and one it marks.</summary>
    private sealed class Sample : Behaviour, IStateHashed
    {
        public float hashed = 1f;
        public int forgotten = 2;
        [NotHashed("a cache")] public int marked = 3;
        public void HashState(StateHasher hash) => hash.Add(hashed);
    }

    [Fact]
    public void The_check_finds_a_forgotten_field_and_lets_a_marked_one_pass()
    {
        using var world = new World(seed: 1);
        var go = new GameObject(world, "Sample");
        var sample = go.AddComponent(new Sample());
        Assert.Equal(["Sample.forgotten"], Unhashed(sample));
    }
}
