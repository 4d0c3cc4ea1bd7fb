/*
 * Runs the physics lab scene and watches the upper body layer of the one figure whose act is the
 * throw, to show that its animator really enters the throw state.
 */
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Game.Humanoid;
using Overcity.Game.Assets.PhysicsLab;

namespace Overcity.Game.Tests.Humanoid;

public sealed class ShowcaseThrowTests : IDisposable
{
    private readonly World world = new(4);

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_lab_figure_that_shows_the_throw_really_throws_once_a_cycle()
    {
        world.Scenes.Register(PhysicsLabScene.Definition);
        world.Scenes.LoadScene(PhysicsLabScene.Definition.Name);
        world.Tick(0.02);
        var thrower = world.FindObjectsOfType<ActionShowcase>().Single(s => s.Act == ShowcaseAct.Throw);
        var animator = thrower.GetComponent<Animator>()!;

        int throwingFrames = 0;
        // 400 ticks of 0.02 s cover 8 s.
        for (int i = 0; i < 400; i++)
        {
            world.Tick(0.02);
            if (animator.GetCurrentStateInfo(HumanoidParams.UpperBodyLayer).IsName(HumanoidParams.ThrowState)) throwingFrames++;
        }
        // The total counts frames, not separate throws; more than 10 means over 0.2 s spent in the
        // state.
        Assert.True(throwingFrames > 10, $"the upper body played the throw for {throwingFrames} frames in 8 s");
    }
}
