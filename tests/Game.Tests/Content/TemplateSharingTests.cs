/*
 * Checks how walk-cycle controllers are shared among zombies made from one template. A local
 * helper instantiates the template twice in a given engine and returns the controllers of both
 * animators. The test runs it in two composed engines and compares references, so two controllers
 * with equal contents would not count as shared.
 */
using Wreckway.Game.Content;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Tests.Content;

public sealed class TemplateSharingTests
{
    // A state machine can still be changed once built, so each engine keeps its own and its zombies share it.
    [Fact]
    public void The_zombies_of_one_engine_share_its_walk_cycle_and_another_engine_has_its_own()
    {
        // The template is created once, before either engine exists, so a difference between the
        // engines' controllers cannot come from using two templates.
        var template = ZombieTemplate.Create(ZombieLook.All[0]);
        AnimatorController?[] Build(Engine engine)
        {
            var a = engine.Instantiate(template).GetComponent<Animator>()!.Controller;
            var b = engine.Instantiate(template).GetComponent<Animator>()!.Controller;
            return [a, b];
        }

        using var first = new Engine();
        GameModules.Compose(first);
        var inFirst = Build(first);
        using var second = new Engine();
        GameModules.Compose(second);
        var inSecond = Build(second);

        Assert.NotNull(inFirst[0]);
        Assert.Same(inFirst[0], inFirst[1]);
        Assert.Same(inSecond[0], inSecond[1]);
        Assert.NotSame(inFirst[0], inSecond[0]);
    }
}
