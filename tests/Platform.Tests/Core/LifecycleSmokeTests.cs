/*
 * Runs a bare Engine through the life of one object and checks the order of its moments. A
 * Recorder component writes each moment to a list owned by the test, which is compared and cleared
 * after each step, so every comparison covers only what happened since the last one.
 */
using Wreckway.Platform;

namespace Wreckway.Platform.Tests.Core;

public sealed class LifecycleSmokeTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set in the AddComponent callback: that runs before OnCreate, which already
        /// writes here.
        /// </summary>
        public List<string> Lines = null!;
        public string Id = "";
        protected internal override void OnCreate() => Lines.Add(Id + ".create");
        protected internal override void OnActivate() => Lines.Add(Id + ".activate");
        protected internal override void OnDeactivate() => Lines.Add(Id + ".deactivate");
        protected internal override void OnFirstFrame() => Lines.Add(Id + ".first");
        protected internal override void OnUpdate() => Lines.Add(Id + ".update");
        protected internal override void OnLateUpdate() => Lines.Add(Id + ".late");
        protected internal override void OnPhysicsStep() => Lines.Add(Id + ".physics");
        protected internal override void OnDestroyed() => Lines.Add(Id + ".destroyed");
    }

    [Fact]
    public void A_spawned_object_runs_its_moments_in_frame_order()
    {
        using var engine = new Engine();
        var log = new List<string>();
        var go = engine.Spawn("a", g => g.AddComponent<Recorder>(r => { r.Lines = log; r.Id = "a"; }));
        Assert.Equal(new[] { "a.create", "a.activate" }, log);
        log.Clear();
        engine.RunFrame(0.02f);
        Assert.Equal(new[] { "a.first", "a.update", "a.late" }, log);
        log.Clear();
        engine.RunFrame(0.02f);
        Assert.Equal(new[] { "a.physics", "a.update", "a.late" }, log);
        log.Clear();
        engine.Destroy(go);
        Assert.True(go.IsAlive);
        // Destroy only marks the object, so it still gets this frame's update and late update
        // before it goes. At 1 ms the frame is too short for another physics step to fall due.
        engine.RunFrame(0.001f);
        Assert.Equal(new[] { "a.update", "a.late", "a.deactivate", "a.destroyed" }, log);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_component_on_an_inactive_child_is_created_on_first_activation()
    {
        using var engine = new Engine();
        var log = new List<string>();
        var root = engine.Spawn("root", g =>
        {
            var child = new GameObject(g.Engine, "child", g.Transform);
            // Switched off before the component is added, so spawning the active root does not
            // create the Recorder.
            child.SetActive(false);
            child.AddComponent<Recorder>(r => { r.Lines = log; r.Id = "c"; });
        });
        Assert.Empty(log);
        root.Transform.GetChild(0).GameObject.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.activate" }, log);
        log.Clear();
        // The child's own flag stays on; losing its active parent is enough to deactivate it.
        root.SetActive(false);
        Assert.Equal(new[] { "c.deactivate" }, log);
    }
}
