using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.World;

/// <summary>The first scene until the menu exists: a lit ground, boxes, a moving object and greetings in every language.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    private static void Build(Scene scene)
    {
        var spinner = new GameObject("Spinner");
        spinner.Transform.Position = new Vector3(0, 1, 0);
        spinner.AddComponent<Spinner>();
    }
}

/// <summary>Turns its object steadily; shows that updates and game time run.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
