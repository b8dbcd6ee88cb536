using Wreckway.Platform.Animation;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Services;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Core;

// Every module of the platform an engine has, made once with the engine, in this one place. Each is also
// a service (engine.GetService<T>()), and the modules' own X.Of(engine) read these properties: nothing
// appears later on first touch. Hosts and the game add their own services after this (the host's
// settings, the game's services and content); a host replaces a module only before the first frame.
public sealed partial class Engine
{
    /// <summary>The window's size and safe area (the host sets them; portrait 1080x1920 until then).</summary>
    public Screen Screen { get; private set; } = null!;

    /// <summary>The active canvases, their layout, drawing order and pointer input.</summary>
    public CanvasSystem Canvas { get; private set; } = null!;

    /// <summary>The per-finger updates of the touch-input library, pumped in the update pass.</summary>
    public FingerInput Fingers { get; private set; } = null!;

    /// <summary>Rigid bodies, colliders, joints and wheels, stepped with the fixed clock.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>Where particles hit the world: the physics world's solid colliders unless a test puts its own.</summary>
    public IParticleCollisionWorld ParticleCollisions => GetService<IParticleCollisionWorld>()!;

    /// <summary>The components that draw, kept in flat lists while they are active.</summary>
    public RendererRegistry Renderers { get; private set; } = null!;

    /// <summary>The cameras that are active.</summary>
    public CameraRegistry Cameras { get; private set; } = null!;

    /// <summary>The analytics library's stand-in.</summary>
    public Analytics Analytics { get; private set; } = null!;

    /// <summary>The run's ending, shared by host and game.</summary>
    public AppLifetime Lifetime { get; private set; } = null!;

    /// <summary>The mixer the sound device pulls (or a headless run advances), with the player's volumes.</summary>
    public AudioMixer Audio { get; private set; } = null!;

    /// <summary>Which animated figures are posed in this frame.</summary>
    public AnimationCulling AnimationCulling { get; private set; } = null!;

    /// <summary>Drawing a camera into a render texture on demand, and the target reads come from.</summary>
    public OffscreenRendering Offscreen { get; private set; } = null!;

    private void ComposeModules()
    {
        SetService(Screen = new Screen());
        SetService(Canvas = new CanvasSystem(this));
        SetService(Physics = new PhysicsWorld(this));
        AddFixedStepSystem(Physics);
        SetService<IParticleCollisionWorld>(new PhysicsParticleCollisions(Physics));
        SetService(Cameras = new CameraRegistry());
        SetService(Renderers = new RendererRegistry());
        SetService(Analytics = new Analytics(Log));
        SetService(Lifetime = new AppLifetime());
        SetService(Fingers = new FingerInput(this));
        SetService(Audio = new AudioMixer(this));
        SetService(AnimationCulling = new AnimationCulling(this));
        SetService(Offscreen = new OffscreenRendering());
    }

    // The finger updates of the frame, before the components' updates; a failing handler is reported as a
    // component's would be and ends this frame's updates of the fingers.
    private void PublishFingers()
    {
        try { Fingers.Publish(); }
        catch (Exception e) when (!RethrowComponentExceptions)
        {
            Log.Error($"{e.GetType().Name} in a finger update handler: {e.Message}", null, e);
        }
    }
}
