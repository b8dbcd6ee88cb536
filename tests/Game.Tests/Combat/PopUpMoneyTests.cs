using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

[Collection(AllocationMeasurements.Name)]
public sealed class PopUpMoneyTests
{
    private static GameObject? ActiveText(Transform under)
    {
        for (int i = 0; i < under.ChildCount; i++)
            if (under.GetChild(i).GameObject.ActiveSelf && under.GetChild(i).GameObject.GetComponent<TextLabel>() is not null) return under.GetChild(i).GameObject;
        return null;
    }

    [Fact]
    public void A_spawned_text_shows_the_amount_two_units_up_after_the_money_is_in_the_save()
    {
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(new Vector3(2f, 0f, 40f)));
        int moneyAtDispatch = -1;
        Action probe = () => moneyAtDispatch = world.Money;
        EventManager.Get<UpdateMoneyAmountText>().AddListener(probe);
        try
        {
            zombie.GetComponent<PopUpTextSpawner>()!.SpawnPopUpText(new Vector3(0f, 2f, 0f), 15);
        }
        finally { EventManager.Get<UpdateMoneyAmountText>().RemoveListener(probe); }

        Assert.Equal(15, world.Money);
        Assert.Equal(15, moneyAtDispatch);
        var text = ActiveText(PoolManager.Instance!.GetObjectPool(Pools.Types.PopUpMoneyText)!.pool!.Transform)!;
        Assert.Equal("+15", text.GetComponent<TextLabel>()!.Text);
        Assert.Equal(new Vector3(2f, 2f, 40f), text.Transform.Position);
    }

    [Fact]
    public void A_text_rises_fades_and_returns_to_its_pool_then_starts_clean_next_time()
    {
        using var world = new CombatWorld();
        world.Engine.RunSeconds(1f);        // the copies woke once when the pool made them; let that play out
        var pool = PoolManager.Instance!.GetObjectPool(Pools.Types.PopUpMoneyText)!;
        int idle = pool.passiveObjectsDictionary.Count;
        var text = PoolManager.Instance.Spawn(Pools.Types.PopUpMoneyText, new Vector3(0f, 3f, 10f), Quaternion.Identity, null)!;
        var label = text.GetComponent<TextLabel>()!;
        var popUp = text.GetComponent<PopUp3DText>()!;
        var startColor = label.Color;
        var cam = Camera.Main(world.Engine)!;
        Assert.True(MathF.Abs(Quaternion.Dot(cam.Transform.Rotation, text.Transform.Rotation)) > 0.9999f);

        world.Engine.RunSeconds(0.5f);
        Assert.True(text.ActiveSelf);
        Assert.True(label.Color.A < startColor.A);
        Assert.True(label.RectTransform!.AnchoredPosition.Y > 0f);
        world.Engine.RunSeconds(0.25f);
        Assert.False(text.ActiveSelf);
        Assert.Equal(idle, pool.passiveObjectsDictionary.Count);
        Assert.Equal(startColor, label.Color);
        Assert.Equal(Vector2.Zero, label.RectTransform!.AnchoredPosition);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.False(popUp.IsRisingAndFading);
    }

    [Fact]
    public void Amounts_given_within_the_quiet_period_are_paid_as_one_sum()
    {
        MoneyReceiveController receiver = null!;
        GameObject spot = null!;
        using var world = new CombatWorld(w =>
        {
            spot = w.Engine.Spawn("MoneySpot", g => g.Transform.Position = new Vector3(0f, 5f, 5f));
            receiver = w.Engine.Spawn("MoneyReceiver", g => g.AddComponent<MoneyReceiveController>(m => m.moneyPopUpTransform = spot.Transform)).GetComponent<MoneyReceiveController>()!;
        });
        receiver.IncreaseAccumulatedMoneys(5);
        world.Engine.RunSeconds(1f);
        receiver.IncreaseAccumulatedMoneys(7);
        float second = world.Engine.Time.Time;
        while (world.Engine.Time.Time <= second + 2f)
        {
            Assert.Equal(0, world.Money);
            world.Engine.RunFrame(1f / 60f);
        }
        Assert.Equal(12, world.Money);
        Assert.Equal(1, world.MoneyEvents);
        Assert.Equal("+12", ActiveText(spot.Transform)!.GetComponent<TextLabel>()!.Text);
        world.Engine.RunSeconds(3f);
        Assert.Equal(12, world.Money);
        Assert.Equal(1, world.MoneyEvents);

        receiver.IncreaseAccumulatedMoneys(4);
        receiver.IncreaseAccumulatedMoneys(-4);                  // a sum of 0 pays and shows nothing
        world.Engine.RunSeconds(3f);
        Assert.Equal(12, world.Money);
        Assert.Equal(1, world.MoneyEvents);
        Assert.Null(ActiveText(spot.Transform));
    }

    [Fact]
    public void A_receiver_without_a_place_for_its_text_pays_the_sum_once()
    {
        MoneyReceiveController receiver = null!;
        using var world = new CombatWorld(w =>
            receiver = w.Engine.Spawn("MoneyReceiver", g => g.AddComponent<MoneyReceiveController>()).GetComponent<MoneyReceiveController>()!);
        receiver.IncreaseAccumulatedMoneys(6);
        world.Engine.RunSeconds(4f);
        Assert.Equal(6, world.Money);
        Assert.Equal(1, world.MoneyEvents);
    }

    [Fact]
    public void A_second_money_receiver_reports_itself_and_goes()
    {
        using var world = new CombatWorld();
        var first = world.Engine.Spawn("R1", g => g.AddComponent<MoneyReceiveController>());
        var second = world.Engine.Spawn("R2", g => g.AddComponent<MoneyReceiveController>());
        world.Engine.RunFrame(1f / 60f);
        Assert.True(world.Log.Contains("double instance this singleton", LogLevel.Error));
        Assert.False(second.IsAlive);
        Assert.Same(first.GetComponent<MoneyReceiveController>(), MoneyReceiveController.Instance);
    }

    [Fact]
    public void In_the_first_scene_a_text_stays_put_and_never_goes_back_by_itself()
    {
        using var engine = new Engine(3) { RethrowComponentExceptions = true };
        engine.Scenes.Add("Start", e =>
        {
            e.Spawn("Main Camera", g => g.AddComponent<Camera>().MakeMain());
            e.Spawn("PoolManager", g => g.AddComponent<PoolManager>(m => m.pools.AddRange(EffectTemplates.PoolList())));
        });
        engine.Scenes.LoadNow(0);
        var text = PoolManager.Instance!.Spawn(Pools.Types.PopUpMoneyText, new Vector3(0f, 1f, 0f), Quaternion.Identity, null)!;
        var color = text.GetComponent<TextLabel>()!.Color;
        engine.RunSeconds(3f);
        Assert.True(text.ActiveSelf);
        Assert.Equal(color, text.GetComponent<TextLabel>()!.Color);
        Assert.False(text.GetComponent<PopUp3DText>()!.IsRisingAndFading);
    }

    [Fact]
    public void A_reward_is_paid_even_when_no_text_can_be_shown()
    {
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(new Vector3(2f, 0f, 40f)));
        PoolManager.Instance!.pools.RemoveAll(p => p.poolType == Pools.Types.PopUpMoneyText);
        zombie.GetComponent<PopUpTextSpawner>()!.SpawnPopUpText(new Vector3(0f, 2f, 0f), 9);
        Assert.Equal(9, world.Money);
        Assert.Equal(1, world.MoneyEvents);
    }

    [Fact]
    public void Rewards_with_their_texts_bursts_and_bullets_allocate_nothing_once_the_pools_are_warm()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = new CombatWorld(w => { for (int i = 0; i < 2; i++) zombies.Add(w.AddZombie(new Vector3(4f * i - 2f, 0f, 40f))); });
        var spawner = zombies[0].GetComponent<PopUpTextSpawner>()!;
        var pools = PoolManager.Instance!;
        void Round()
        {
            for (int i = 0; i < 10; i++)
            {
                spawner.SpawnPopUpText(new Vector3(0f, 2f, 0f), 5);
                pools.Spawn(Pools.Types.BloodExplosionParticle, zombies[0].Transform.Position, Quaternion.Identity, null);
            }
            var bullet = pools.Spawn(Pools.Types.Bullet, new Vector3(0f, 2f, 0f), Quaternion.Identity, null)!;
            bullet.GetComponent<BulletMovement>()!.StartMove(world.Car);
            world.Engine.RunSeconds(1.5f);            // texts rise, fade and go back; bursts and bullet too
        }
        Round();
        Round();
        Allocations.AssertNone(Round, "pop-ups, bursts and a bullet from warm pools");
        Assert.Equal((2 + Allocations.DefaultRounds) * 10 * 5, world.Money);
    }

    [Fact]
    public void Texts_the_pool_has_never_shown_show_their_first_amount_without_allocating()
    {
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w => zombie = w.AddZombie(new Vector3(2f, 0f, 40f)));
        var spawner = zombie.GetComponent<PopUpTextSpawner>()!;
        spawner.SpawnPopUpText(new Vector3(0f, 2f, 0f), 5); // the code's own first run
        // No frame runs between the rounds: every payout takes a text that has not shown a figure yet.
        Allocations.AssertNone(() => { for (int i = 0; i < 5; i++) spawner.SpawnPopUpText(new Vector3(0f, 2f, 0f), 10 + i); }, "first texts from the pool");
        Assert.Equal(5 + Allocations.DefaultRounds * 60, world.Money);
    }

    [Fact]
    public void Rewards_of_amounts_never_paid_before_show_their_texts_without_allocating()
    {
        MoneyReceiveController receiver = null!;
        GameObject spot = null!;
        ZombieCollisionDecision zombie = null!;
        using var world = new CombatWorld(w =>
        {
            zombie = w.AddZombie(new Vector3(2f, 0f, 40f));
            spot = w.Engine.Spawn("MoneySpot", g => g.Transform.Position = new Vector3(0f, 5f, 5f));
            receiver = w.Engine.Spawn("MoneyReceiver", g => g.AddComponent<MoneyReceiveController>(m => m.moneyPopUpTransform = spot.Transform)).GetComponent<MoneyReceiveController>()!;
        });
        var spawner = zombie.GetComponent<PopUpTextSpawner>()!;
        int amount = 1, paid = 0;
        void Round()
        {
            for (int i = 0; i < 10; i++)
            {
                paid += amount += 997;
                spawner.SpawnPopUpText(new Vector3(0f, 2f, 0f), amount);
            }
            paid += amount += 13;
            receiver.IncreaseAccumulatedMoneys(amount);
            world.Engine.RunSeconds(2.5f);            // the sum is paid after its quiet time, the texts rise, fade and go back
        }
        Round();
        Round();
        Allocations.AssertNone(Round, "pop-ups of new amounts");
        Assert.Equal(paid, world.Money);
        spawner.SpawnPopUpText(new Vector3(0f, 2f, 0f), 123456);
        Assert.Equal("+123456", ActiveText(PoolManager.Instance!.GetObjectPool(Pools.Types.PopUpMoneyText)!.pool!.Transform)!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_text_on_a_canvas_child_goes_back_with_its_parent_and_shows_again_on_the_next_spawn()
    {
        using var engine = new Engine(3) { RethrowComponentExceptions = true };
        var onCanvas = new Template("CanvasText", g =>
        {
            g.AddComponent<Canvas>();
            var label = new GameObject(g.Engine, "Label", g.Transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<TextLabel>();
            label.AddComponent<PopUp3DText>(p => { p.inCanvas = true; p.poolType = Pools.Types.Example; });
        });
        engine.Scenes.Add("Start", _ => { });
        engine.Scenes.Add("Level", e =>
        {
            e.Spawn("Main Camera", g => g.AddComponent<Camera>().MakeMain());
            e.Spawn("PoolManager", g => g.AddComponent<PoolManager>(m =>
                m.pools.Add(new PoolManager.ObjectPool { prefab = onCanvas, maximumInstances = 1, poolType = Pools.Types.Example })));
        });
        engine.Scenes.LoadNow(1);
        engine.RunSeconds(1f);   // the copy woke once when the pool made it
        var pool = PoolManager.Instance!.GetObjectPool(Pools.Types.Example)!;

        for (int round = 0; round < 2; round++)
        {
            var parent = PoolManager.Instance.Spawn(Pools.Types.Example, new Vector3(0f, 1f, 0f), Quaternion.Identity, null)!;
            var popUp = parent.GetComponentInChildren<PopUp3DText>()!;
            Assert.True(popUp.GameObject.ActiveInHierarchy);
            Assert.True(popUp.IsRisingAndFading);

            engine.RunSeconds(1f);
            Assert.False(parent.ActiveSelf);
            Assert.Single(pool.passiveObjectsDictionary);
            Assert.False(popUp.IsRisingAndFading);
        }
    }
}
