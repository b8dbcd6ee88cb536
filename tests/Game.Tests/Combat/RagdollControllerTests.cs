
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Combat;

public sealed class RagdollControllerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_collider_and_body_found_are_never_switched_whatever_they_are(bool rootHasCollider)
    {
        using var engine = new Engine(1) { RethrowComponentExceptions = true };
        Collider? rootCollider = null;
        Collider hipCollider = null!, legCollider = null!;
        Rigidbody rootBody = null!, hipBody = null!, legBody = null!;
        var zombie = engine.Spawn("Zombie", go =>
        {
            rootBody = go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            if (rootHasCollider) rootCollider = go.AddComponent<SphereCollider>(c => c.IsTrigger = true);
            var hip = new GameObject(engine, "Hip", go.Transform);
            hipBody = hip.AddComponent<Rigidbody>();
            hipCollider = hip.AddComponent<BoxCollider>();
            var leg = new GameObject(engine, "Leg", hip.Transform);
            legBody = leg.AddComponent<Rigidbody>();
            legCollider = leg.AddComponent<CapsuleCollider>();
            go.AddComponent<RagdollController>();
        });
        var ragdoll = zombie.GetComponent<RagdollController>()!;

        Assert.Equal(new[] { hipBody, legBody }, ragdoll.Limbs);
        Assert.False(legCollider.Enabled);
        // Without a root collider the hip's is the one left out: it stays on while the zombie lives.
        Assert.Equal(!rootHasCollider, hipCollider.Enabled);
        if (rootCollider is not null) Assert.True(rootCollider.Enabled);
        Assert.True(hipBody.IsKinematic && legBody.IsKinematic);

        ragdoll.DoRagdoll(true);
        Assert.True(legCollider.Enabled && hipCollider.Enabled);
        Assert.False(hipBody.IsKinematic || legBody.IsKinematic);
        Assert.True(hipBody.UseGravity && legBody.UseGravity);
        Assert.True(rootBody.IsKinematic);
    }
}
