/*
 * Checks that each way of dying at the car's hands sets the right figure pose, shadow state and
 * feedback events even when the objects below the zombie have been renamed. One theory runs for
 * three car parts: it renames the hierarchy, records events through listeners, delivers the
 * contact and compares. The listeners are removed in a finally block, so a failed check does not
 * leave them attached.
 */
using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// How a zombie's death reaches drawing and sound: through its figure state, its shadow caster and the
/// feedback events, never through the names of its limbs.
/// </summary>
public sealed class ZombieFeedbackTests
{
    public static TheoryData<string, FigurePose, string> Deaths => new()
    {
        { CarTemplate.PlayerTag, FigurePose.Ragdoll, nameof(ZombieHit) },
        { CarTemplate.StickTriggerTag, FigurePose.Stuck, nameof(ZombieStuck) },
        { CarTemplate.SliceTriggerTag, FigurePose.Shattered, nameof(ZombieShattered) },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_zombie_with_renamed_limbs_still_reports_its_death_pose_shadow_and_sound(string carPart, FigurePose pose, string heard)
    {
        var data = GameDataFiles.Load();
        // 101 beats every draw from 0 to 100, so the stick row does not depend on chance.
        data.Tuning.zombieStickProbability = 101f;
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(new Vector3(0f, 0f, 30f)), armorLevel: 5, data: data);
        // Fetched before the renaming, to compare later by reference.
        var hips = zombie.hipTransform!;
        RenameAll(zombie.Transform, "Renamed");

        var events = new List<string>();
        // The delegates are kept in variables because the same ones must be handed to
        // RemoveListener.
        Action<float> onHit = _ => events.Add(nameof(ZombieHit));
        Action<float> onShatter = _ => events.Add(nameof(ZombieShattered));
        Action onStuck = () => events.Add(nameof(ZombieStuck));
        Action<int> onMoney = _ => events.Add(nameof(MoneyEarned));
        EventManager.Get<ZombieHit>().AddListener(onHit);
        EventManager.Get<ZombieShattered>().AddListener(onShatter);
        EventManager.Get<ZombieStuck>().AddListener(onStuck);
        EventManager.Get<MoneyEarned>().AddListener(onMoney);
        try
        {
            var figure = zombie.GetComponent<FigureState>()!;
            Assert.Equal(FigurePose.Animated, figure.Pose);
            world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
            CombatWorld.Enter(zombie, world.CarCollider(carPart));

            Assert.Equal(pose, figure.Pose);
            // False sorts before true, so the payment comes last whichever event was raised first.
            // Comparing the whole list also fails on a second event or one belonging to another
            // kind of death.
            Assert.Equal(new[] { heard, nameof(MoneyEarned) }, events.OrderBy(e => e == nameof(MoneyEarned)).ToArray());
            var shadow = zombie.GetComponent<ShadowCaster>()!;
            Assert.Same(hips, shadow.Follow);
            // A shattered zombie must lack a body or a shadow anchor; the other two poses must
            // have both.
            Assert.Equal(pose != FigurePose.Shattered, figure.HasBody && shadow.Anchor is not null);
        }
        finally
        {
            EventManager.Get<ZombieHit>().RemoveListener(onHit);
            EventManager.Get<ZombieShattered>().RemoveListener(onShatter);
            EventManager.Get<ZombieStuck>().RemoveListener(onStuck);
            EventManager.Get<MoneyEarned>().RemoveListener(onMoney);
        }
    }

    /// <summary>
    /// Renames every descendant but not the root itself. The index restarts under each parent, so
    /// names such as Renamed0 occur repeatedly and a lookup by name could not tell the limbs apart.
    /// </summary>
    private static void RenameAll(Transform t, string name)
    {
        for (int i = 0; i < t.Children.Count; i++)
        {
            t.Children[i].GameObject.Name = name + i;
            RenameAll(t.Children[i], name);
        }
    }
}
